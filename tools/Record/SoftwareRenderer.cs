/*
 * Rasterises a camera's view into a float buffer and returns it as bytes. Render fills the
 * background, sorts the visible renderers into a queue, groups water by material, and paints both
 * back to front before Downsample shrinks the result. Sprites, meshes and lines all end up in
 * Triangle, particles in DrawDisc and water in DrawWater; each of these writes through Blend, so
 * what is painted later covers what came before. The pixel buffer, density buffer and queue are
 * reused between calls, so one instance can do only one Render at a time.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using StbImageSharp;
using Color = Engine.Color;

namespace Record;

/// <summary>
/// Draws what the main camera sees into RGBA pixels on the CPU, so a headless run can be recorded: sprites and
/// meshes (textured, tinted), lines, particles and each body of water as merged blobs over a threshold, in the
/// order the window draws them. Custom shaders are not run; everything is drawn with its colour and texture.
/// It renders at twice the output size and averages down, which smooths the edges.
/// </summary>
public sealed class SoftwareRenderer
{
    /// <summary>
    /// Renderers whose material has this shader name skip the normal queue and are merged into
    /// blobs by DrawWater.
    /// </summary>
    const string WaterShader = "Water/Metaball";

    readonly int _w, _h;
    /// <summary>
    /// Four floats per pixel at double size, top row first; floats keep the many blends from
    /// rounding at each step.
    /// </summary>
    readonly float[] _px;
    /// <summary>
    /// One value per pixel of the double-size picture, cleared and refilled for each body of water.
    /// </summary>
    readonly float[] _density;
    /// <summary>
    /// Keyed by file path. A null entry records a failed read, so the file is neither retried nor
    /// reported again on later frames.
    /// </summary>
    readonly Dictionary<string, (int w, int h, byte[] px)?> _textures = new(StringComparer.Ordinal);
    readonly List<(Renderer r, int order, float depth, int index)> _queue = new();

    public SoftwareRenderer(int width, int height)
    {
        Width = width;
        Height = height;
        _w = width * 2;
        _h = height * 2;
        _px = new float[_w * _h * 4];
        _density = new float[_w * _h];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The camera's picture now, RGBA bytes, top row first.</summary>
    public byte[] Render(Camera cam)
    {
        var bg = cam.BackgroundColor;
        for (var i = 0; i < _px.Length; i += 4)
        {
            // Alpha starts at 1 and Blend leaves it alone, so the finished picture is opaque.
            _px[i] = bg.R; _px[i + 1] = bg.G; _px[i + 2] = bg.B; _px[i + 3] = 1f;
        }
        _queue.Clear();
        var water = new Dictionary<Material, List<Renderer>>();
        var index = 0;
        foreach (var r in RenderWorld.Current.Renderers)
        {
            if (!r.IsActiveAndEnabled || !cam.DrawsLayer(r.SceneObject.Layer) || !cam.Sees(r.Bounds)) continue;
            // Particles sharing a Material key form one body, whose densities add up together;
            // different materials never merge with each other.
            if (r.SharedMaterial is { ShaderName: WaterShader } m)
            {
                if (!water.TryGetValue(m, out var group)) water[m] = group = new List<Renderer>();
                group.Add(r);
                continue;
            }
            _queue.Add((r, r.SortingOrder, cam.ToCameraSpace(r.Bounds.Center).Z, index++));
        }
        // Lower sorting order is painted first, then larger camera Z, so smaller Z ends up on top.
        // List.Sort is not stable, so the index settles ties and keeps equal renderers from
        // swapping between frames.
        _queue.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order)
            : a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.index.CompareTo(b.index));
        // each body of water takes the place of its lowest particle's sorting order
        var layers = water.Select(kv => (order: kv.Value.Min(r => r.SortingOrder), material: kv.Key, group: kv.Value)).OrderBy(l => l.order).ToList();
        var next = 0;
        // The strict comparison puts water beneath ordinary renderers of the same order: with a
        // queue of orders 0, 5, 5 and water at 5, the 0 is drawn, then the water, then both 5s.
        foreach (var layer in layers)
        {
            for (; next < _queue.Count && _queue[next].order < layer.order; next++) Draw(cam, _queue[next].r);
            DrawWater(cam, layer.material, layer.group);
        }
        for (; next < _queue.Count; next++) Draw(cam, _queue[next].r);
        return Downsample();
    }

    /// <summary>
    /// Averages each 2x2 block into one pixel and returns a new array, so callers may keep it while
    /// the buffers are reused. Output pixel (3, 2) takes columns 6 and 7 of rows 4 and 5.
    /// </summary>
    byte[] Downsample()
    {
        var output = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                for (var c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * _w + 2 * x) * 4 + c, b = a + 4, d = a + _w * 4, e = d + 4;
                    var v = (_px[a] + _px[b] + _px[d] + _px[e]) * 0.25f;
                    output[(y * Width + x) * 4 + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                }
        return output;
    }

    /// <summary>
    /// Rescales from the engine's Screen size to the double-size buffer and flips Y, because the
    /// buffer's rows run downwards: a screen Y of 0 lands at _h, the bottom edge.
    /// </summary>
    Vector2 ToPixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X / Screen.Width * _w, (1f - s.Y / Screen.Height) * _h);
    }

    void Draw(Camera cam, Renderer r)
    {
        // A renderer without a material is tinted white, which leaves its own colours unchanged.
        // Renderer types not listed below draw nothing.
        var tint = r.SharedMaterial?.Color ?? Color.White;
        switch (r)
        {
            case SpriteRenderer sr:
                DrawSprite(cam, sr, tint);
                break;
            case MeshRenderer mr:
                DrawMesh(cam, mr, tint);
                break;
            case LineRenderer lr:
                DrawLine(cam, lr, tint);
                break;
            case ParticleSystem ps:
                foreach (ref readonly var p in ps.Particles)
                    DrawDisc(ToPixel(cam, p.Position), PixelsPer(cam, p.Position) * ps.SizeOf(p) / 2, ps.ColorOf(p) * tint);
                break;
        }
    }

    /// <summary>
    /// Pixels per world unit at this point, found by projecting the point and its neighbour one
    /// step along the camera's right. Measuring at the spot itself also gives the right size when
    /// scale varies with distance.
    /// </summary>
    float PixelsPer(Camera cam, Vector3 at) => (ToPixel(cam, at + cam.Transform.Right) - ToPixel(cam, at)).Length();

    void DrawSprite(Camera cam, SpriteRenderer sr, Color tint)
    {
        var rect = sr.LocalRect;
        var m = sr.Transform.LocalToWorldMatrix;
        var (uvMin, uvMax) = sr.UvCorners;
        Vector2 P(float x, float y) => ToPixel(cam, Vector3.Transform(new Vector3(x, y, 0), m));
        var tex = TextureOf(sr.Sprite?.Texture);
        var c = sr.Color * tint;
        var bl = P(rect.XMin, rect.YMin);
        var tl = P(rect.XMin, rect.YMax);
        var tr = P(rect.XMax, rect.YMax);
        var br = P(rect.XMax, rect.YMin);
        // The two triangles share the diagonal from bottom left to top right, and each corner
        // keeps its matching UV corner.
        Triangle(bl, tl, tr, uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, c, c, c, tex);
        Triangle(bl, tr, br, uvMin, uvMax, new Vector2(uvMax.X, uvMin.Y), c, c, c, tex);
    }

    void DrawMesh(Camera cam, MeshRenderer mr, Color tint)
    {
        if (mr.Mesh is not { } mesh) return;
        var m = mr.Transform.LocalToWorldMatrix;
        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        // UVs and colours count only when there is one per vertex; otherwise the mesh falls back
        // to UV zero and the plain tint. They are copied to arrays because a local function cannot
        // capture a span.
        var uv = mesh.UvSpan.Length == verts.Length ? mesh.UvSpan.ToArray() : null;
        var colors = mesh.ColorSpan.Length == verts.Length ? mesh.ColorSpan.ToArray() : null;
        var tex = TextureOf(mr.SharedMaterial?.MainTexture);
        var screen = new Vector2[verts.Length];
        for (var i = 0; i < verts.Length; i++) screen[i] = ToPixel(cam, Vector3.Transform(verts[i], m));
        // Leftover indices that do not make a full triangle are ignored.
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            Color Col(int v) => colors is null ? tint : colors[v] * tint;
            Vector2 Uv(int v) => uv is null ? Vector2.Zero : uv[v];
            Triangle(screen[a], screen[b], screen[c], Uv(a), Uv(b), Uv(c), Col(a), Col(b), Col(c), tex);
        }
    }

    void DrawLine(Camera cam, LineRenderer lr, Color tint)
    {
        var pts = lr.WorldPositions();
        // Repeating the first point closes the loop: 4 points become 5 and give 4 segments.
        if (lr.Loop && pts.Length > 1) pts = [.. pts, pts[0]];
        var forward = cam.Transform.Forward;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            // Width and colour progress by point index, not by length along the line: with 5
            // points, the second segment runs from 0.25 to 0.5 however long it is.
            float t0 = (float)i / (pts.Length - 1), t1 = (float)(i + 1) / (pts.Length - 1);
            var dir = pts[i + 1] - pts[i];
            // A segment of no length has no direction, and normalising its cross product would
            // give NaN corners.
            if (dir.LengthSquared() < 1e-12f) continue;
            // Perpendicular to both the segment and the view direction, so the flat strip turns
            // its face to the camera.
            var side = Vector3.Normalize(Vector3.Cross(dir, forward));
            var a = side * (lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t0) / 2;
            var b = side * (lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t1) / 2;
            // Each segment has one flat colour, taken at its middle, while its width tapers from
            // end to end.
            var c = Color.Lerp(lr.StartColor, lr.EndColor, (t0 + t1) / 2) * tint;
            Vector2 p0 = ToPixel(cam, pts[i] - a), p1 = ToPixel(cam, pts[i] + a), p2 = ToPixel(cam, pts[i + 1] + b), p3 = ToPixel(cam, pts[i + 1] - b);
            Triangle(p0, p1, p2, default, default, default, c, c, c, null);
            Triangle(p0, p2, p3, default, default, default, c, c, c, null);
        }
    }

    /// <summary>Soft blobs summed into a density (clamped at 1, as an 8-bit target would); above the cut-off it is water.</summary>
    void DrawWater(Camera cam, Material material, List<Renderer> group)
    {
        Array.Clear(_density);
        var blobScale = material.HasProperty("_BlobScale") ? material.GetFloat("_BlobScale") : 2.5f;
        var cutoff = material.HasProperty("_Cutoff") ? material.GetFloat("_Cutoff") : 0.5f;
        var edge = material.GetColor("_EdgeColor");
        // The touched area starts inside out, so if no blob is drawn the loops below do not run.
        int x0 = _w, y0 = _h, x1 = 0, y1 = 0;
        foreach (var r in group)
        {
            if (r is ParticleSystem ps)
            {
                foreach (ref readonly var p in ps.Particles) Blob(p.Position, ps.SizeOf(p) * blobScale / 2);
                continue;
            }
            var b = r.Bounds;
            Blob(b.Center, MathF.Max(b.Size.X, b.Size.Y) * blobScale / 2);
        }
        var color = material.Color;
        // Blob records its box before clipping, so the box is clipped to the buffer here.
        for (var y = Math.Max(0, y0); y < Math.Min(_h, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(_w, x1); x++)
            {
                var d = Math.Min(1f, _density[y * _w + x]);
                // With a cut-off of 0.5 the body fades in between densities 0.46 and 0.54, which
                // softens the outline.
                var body = SmoothStep(cutoff - 0.04f, cutoff + 0.04f, d);
                if (body <= 0f) continue;
                // The edge colour is full only near the outline: for a cut-off of 0.5 it fades out
                // from 0.54 to 0.62, leaving the plain colour deeper inside.
                var rim = body * (1f - SmoothStep(cutoff + 0.04f, cutoff + 0.12f, d)) * edge.A;
                var c = new Color(color.R + (edge.R - color.R) * rim, color.G + (edge.G - color.G) * rim, color.B + (edge.B - color.B) * rim, body * color.A);
                Blend(y * _w + x, c);
            }

        void Blob(Vector3 at, float halfWorld)
        {
            var centre = ToPixel(cam, at);
            var h = PixelsPer(cam, at) * halfWorld;
            if (h <= 0.5f) return;
            int bx0 = (int)(centre.X - h), by0 = (int)(centre.Y - h), bx1 = (int)MathF.Ceiling(centre.X + h), by1 = (int)MathF.Ceiling(centre.Y + h);
            x0 = Math.Min(x0, bx0); y0 = Math.Min(y0, by0); x1 = Math.Max(x1, bx1); y1 = Math.Max(y1, by1);
            for (var y = Math.Max(0, by0); y < Math.Min(_h, by1); y++)
                for (var x = Math.Max(0, bx0); x < Math.Min(_w, bx1); x++)
                {
                    var dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / h;
                    // A blob adds 1 at its centre, falling evenly to 0 at its rim. Two blobs that
                    // each give 0.3 at a pixel sum to 0.6, which passes a cut-off of 0.5, so
                    // neighbours flow together where neither alone would show.
                    if (dist < 1f) _density[y * _w + x] += 1f - dist;
                }
        }
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, flat at both ends; a must differ from b, or the division has no
    /// meaning.
    /// </summary>
    static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    void DrawDisc(Vector2 centre, float radius, Color c)
    {
        if (radius <= 0.3f) return;
        for (var y = Math.Max(0, (int)(centre.Y - radius)); y < Math.Min(_h, (int)MathF.Ceiling(centre.Y + radius)); y++)
            for (var x = Math.Max(0, (int)(centre.X - radius)); x < Math.Min(_w, (int)MathF.Ceiling(centre.X + radius)); x++)
            {
                var dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                // Opacity drops evenly from the centre to the rim, so particles look soft without
                // a texture.
                if (dist < 1f) Blend(y * _w + x, c.WithAlpha(c.A * (1f - dist)));
            }
    }

    void Triangle(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2, Color c0, Color c1, Color c2, (int w, int h, byte[] px)? tex)
    {
        // Twice the signed area; its sign follows the winding. Dividing the weights by it makes
        // them positive inside for either winding, so both faces are drawn.
        var area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        var inv = 1f / area;
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = ((p1.X - p.X) * (p2.Y - p.Y) - (p2.X - p.X) * (p1.Y - p.Y)) * inv;
                var w1 = ((p2.X - p.X) * (p0.Y - p.Y) - (p0.X - p.X) * (p2.Y - p.Y)) * inv;
                var w2 = 1f - w0 - w1;
                // The weights sum to 1, and a negative one means the pixel's centre lies beyond
                // the opposite edge.
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var c = new Color(c0.R * w0 + c1.R * w1 + c2.R * w2, c0.G * w0 + c1.G * w1 + c2.G * w2,
                    c0.B * w0 + c1.B * w1 + c2.B * w2, c0.A * w0 + c1.A * w1 + c2.A * w2);
                // Colours and UVs are mixed linearly in screen space; without a texture the mixed
                // colour is used as it is.
                if (tex is { } t) c *= Sample(t, t0 * w0 + t1 * w1 + t2 * w2);
                Blend(y * _w + x, c);
            }
    }

    /// <summary>Bilinear; uv (0, 0) is the picture's bottom left, as in the engine.</summary>
    static Color Sample((int w, int h, byte[] px) t, Vector2 uv)
    {
        // Texel centres sit at half positions, hence the 0.5. For a picture 4 wide, U 0.5 gives
        // 1.5: an even mix of texels 1 and 2. U 0 gives -0.5, which the clamps below turn into
        // texel 0 alone.
        var fx = Math.Clamp(uv.X, 0f, 1f) * t.w - 0.5f;
        var fy = (1f - Math.Clamp(uv.Y, 0f, 1f)) * t.h - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, t.w - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, t.h - 1);
        int x1 = Math.Min(x0 + 1, t.w - 1), y1 = Math.Min(y0 + 1, t.h - 1);
        float ax = Math.Clamp(fx - x0, 0f, 1f), ay = Math.Clamp(fy - y0, 0f, 1f);
        Color At(int x, int y)
        {
            var o = (y * t.w + x) * 4;
            return new Color(t.px[o] / 255f, t.px[o + 1] / 255f, t.px[o + 2] / 255f, t.px[o + 3] / 255f);
        }
        return Color.Lerp(Color.Lerp(At(x0, y0), At(x1, y0), ax), Color.Lerp(At(x0, y1), At(x1, y1), ax), ay);
    }

    /// <summary>
    /// Moves the stored colour towards c by its alpha: 0.2 blended with 1 at alpha 0.5 becomes 0.6.
    /// The colour must not be premultiplied.
    /// </summary>
    void Blend(int pixel, Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        if (a <= 0f) return;
        var o = pixel * 4;
        _px[o] += (c.R - _px[o]) * a;
        _px[o + 1] += (c.G - _px[o + 1]) * a;
        _px[o + 2] += (c.B - _px[o + 2]) * a;
    }

    (int w, int h, byte[] px)? TextureOf(Texture? texture)
    {
        if (texture is null) return null;
        // Pixels held in memory win over the file and bypass the cache, so they are looked up
        // afresh on each draw.
        if (texture.Pixels is { } own) return (texture.Width, texture.Height, own);
        if (texture.FilePath is not { } path) return null;
        if (!_textures.TryGetValue(path, out var t))
        {
            try
            {
                using var f = File.OpenRead(path);
                var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
                t = (img.Width, img.Height, img.Data);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                Console.Error.WriteLine($"record: picture {path} could not be read: {e.Message}");
                // Null makes the callers draw the shape in its plain colour, so an unreadable
                // picture does not stop the recording.
                t = null;
            }
            _textures[path] = t;
        }
        return t;
    }
}
