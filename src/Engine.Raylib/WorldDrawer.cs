using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws what one camera sees into a render texture or the window: sprites, meshes, lines and particles sorted by sorting
/// order and then back to front, each body of liquid (the renderers of one merged-liquid material) at its own
/// sorting order. Depth testing and back-face culling are off: the world is a stack of flat layers, and meshes
/// built for the left-handed engine wind the other way in Raylib.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    const int DensityDivisor = 4;

    readonly ShaderRegistry _shaders;
    readonly TextureCache _textures;
    readonly List<(Renderer r, int order, float depth, int index)> _queue = new();
    readonly Dictionary<Material, List<Renderer>> _liquids = new();
    readonly List<(int order, Material material, int target)> _liquidLayers = new();
    readonly List<RenderTexture2D> _liquidTargets = new();
    readonly List<Rect> _liquidBoxes = new();
    readonly List<(Vector2 Centre, Vector2 Reach)> _blobs = new();
    (int w, int h) _liquidSize;

    public WorldDrawer(ShaderRegistry shaders, TextureCache textures)
    {
        _shaders = shaders;
        _textures = textures;
    }

    public int DrawnRenderers { get; private set; }

    /// <summary>Draw calls of the liquid passes in the last camera drawn (one density batch and one composite per body).</summary>
    public int LiquidDrawCalls { get; private set; }

    public void DrawCamera(Camera cam, DrawDestination target)
    {
        var world = RenderWorld.Current;
        _queue.Clear();
        foreach (var list in _liquids.Values)
            list.Clear();
        int index = 0;
        foreach (var r in world.Renderers)
        {
            // an idle effect (every drop of water carries a splash that is mostly empty) draws nothing
            if (!r.IsActiveAndEnabled || r is ParticleSystem { ParticleCount: 0 } || !cam.DrawsLayer(r.SceneObject.Layer))
                continue;
            var bounds = r.Bounds;
            if (!cam.Sees(bounds))
                continue;
            if (r.SharedMaterial is { Pass: RenderPass.MergedLiquid } liquid)
            {
                if (!_liquids.TryGetValue(liquid, out var group))
                    _liquids[liquid] = group = new List<Renderer>();
                group.Add(r);
                continue;
            }
            _queue.Add((r, r.SortingOrder, cam.ToCameraSpace(bounds.Center).Z, index++));
        }
        _queue.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order)
            : a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.index.CompareTo(b.index));
        DrawnRenderers = _queue.Count;
        LiquidDrawCalls = 0;

        var cam3d = ToRaylibCamera(cam);
        int targetIndex = 0;
        _liquidBoxes.Clear();
        foreach (var (material, group) in _liquids)
            if (group.Count > 0)
                _liquidBoxes.Add(DrawLiquidDensity(cam, group, LiquidTarget(targetIndex++, target.Width, target.Height)));

        // Each body of liquid takes its place in the sorting order (its lowest renderer's order), so what sorts
        // above it — a glass's outline and face — stays visible in front of the liquid.
        _liquidLayers.Clear();
        targetIndex = 0;
        foreach (var (material, group) in _liquids)
            if (group.Count > 0)
                _liquidLayers.Add((group.Min(r => r.SortingOrder), material, targetIndex++));
        _liquidLayers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.target.CompareTo(b.target));

        target.Begin();
        if (cam.ClearFlags == CameraClearFlags.SolidColor)
            RL.ClearBackground(Convert.ToRaylib(cam.BackgroundColor.WithAlpha(1f)));
        var next = 0;
        foreach (var (order, material, liquidTarget) in _liquidLayers)
        {
            next = DrawQueue(cam, target, cam3d, next, order);
            CompositeLiquid(material, _liquidTargets[liquidTarget], _liquidBoxes[liquidTarget], target.Width, target.Height);
        }
        DrawQueue(cam, target, cam3d, next, int.MaxValue);
        target.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws queued renderers from <paramref name="start"/> while their order is below <paramref name="belowOrder"/>; returns where it stopped.</summary>
    int DrawQueue(Camera cam, DrawDestination target, Camera3D cam3d, int start, int belowOrder)
    {
        var i = start;
        if (i >= _queue.Count || _queue[i].order >= belowOrder) return i;
        target.Begin3D(cam3d);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (; i < _queue.Count && _queue[i].order < belowOrder; i++)
            DrawRenderer(cam, _queue[i].r);
        Rlgl.DrawRenderBatchActive();
        RL.EndMode3D();
        return i;
    }

    static Camera3D ToRaylibCamera(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D(Convert.ToRaylib(pos), Convert.ToRaylib(pos + t.Forward), Convert.ToRaylib(t.Up),
            cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }

    void DrawRenderer(Camera cam, Renderer r)
    {
        var material = r.SharedMaterial;
        Shader? shader = material is null ? null : _shaders.Get(material.ShaderName);
        if (shader is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(s);
            _shaders.Apply(s, material!);
        }
        var tint = material?.Color ?? Color.White;
        switch (r)
        {
            case SpriteRenderer sr:
                DrawSprite(sr, tint);
                break;
            case MeshRenderer mr:
                DrawMesh(mr, tint);
                break;
            case LineRenderer lr:
                DrawLine(cam, lr, tint);
                break;
            case ParticleSystem ps:
                DrawParticles(cam, ps, tint);
                break;
        }
        if (shader is not null)
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
        }
    }

    static void Vertex(Vector3 enginePos, float u, float v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        var p = Convert.ToRaylib(enginePos);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Quad(uint texture, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvMin, Vector2 uvMax, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        // texture rows run top to bottom in Raylib, so v flips
        Vertex(tl, uvMin.X, 1 - uvMax.Y, c);
        Vertex(bl, uvMin.X, 1 - uvMin.Y, c);
        Vertex(br, uvMax.X, 1 - uvMin.Y, c);
        Vertex(tr, uvMax.X, 1 - uvMax.Y, c);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawSprite(SpriteRenderer sr, Color tint)
    {
        var rect = sr.LocalRect;
        var m = sr.Transform.LocalToWorldMatrix;
        var (uvMin, uvMax) = sr.UvCorners;
        Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x, y, 0), m);
        Quad(_textures.IdOf(sr.Sprite?.Texture), P(rect.XMin, rect.YMin), P(rect.XMin, rect.YMax), P(rect.XMax, rect.YMax),
            P(rect.XMax, rect.YMin), uvMin, uvMax, Convert.ToRaylib(sr.Color * tint));
    }

    void DrawMesh(MeshRenderer mr, Color tint)
    {
        if (mr.Mesh is not { } mesh || mesh.TriangleSpan.Length == 0)
            return;
        var m = mr.Transform.LocalToWorldMatrix;
        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var baseColor = Convert.ToRaylib(tint);
        uint textureId = _textures.IdOf(mr.SharedMaterial?.MainTexture);
        const int Chunk = 3 * 1024;
        for (int start = 0; start + 2 < tris.Length; start += Chunk)
        {
            int end = Math.Min(tris.Length - tris.Length % 3, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // rlBegin with a new mode starts a draw call on the default texture: set the texture on both sides
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = start; i < end; i++)
            {
                int vi = tris[i];
                var c = colors.Length == verts.Length ? Convert.ToRaylib(colors[vi] * tint) : baseColor;
                var t = uv.Length == verts.Length ? uv[vi] : Vector2.Zero;
                Vertex(Vector3.Transform(verts[vi], m), t.X, 1 - t.Y, c);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void DrawLine(Camera cam, LineRenderer lr, Color tint)
    {
        var pts = lr.WorldPositions();
        if (pts.Length < 2)
            return;
        if (lr.Loop)
            pts = [.. pts, pts[0]];
        var forward = cam.Transform.Forward;
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            float t0 = (float)i / (pts.Length - 1), t1 = (float)(i + 1) / (pts.Length - 1);
            var dir = pts[i + 1] - pts[i];
            if (dir.LengthSquared() < 1e-12f)
                continue;
            var side = Vector3.Normalize(Vector3.Cross(dir, forward));
            var a = side * (lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t0) / 2;
            var b = side * (lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t1) / 2;
            var c = Convert.ToRaylib(Color.Lerp(lr.StartColor, lr.EndColor, (t0 + t1) / 2) * tint);
            Quad(white, pts[i] - a, pts[i] + a, pts[i + 1] + b, pts[i + 1] - b, Vector2.Zero, Vector2.One, c);
        }
    }

    void DrawParticles(Camera cam, ParticleSystem ps, Color tint)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        uint tex = ps.Sprite is { } sprite ? _textures.IdOf(sprite.Texture) : _textures.SoftCircle.Id;
        foreach (ref readonly var p in ps.Particles)
        {
            float h = ps.SizeOf(p) / 2;
            var c = Convert.ToRaylib(ps.ColorOf(p) * tint);
            var rx = right * h;
            var uy = up * h;
            Quad(tex, p.Position - rx - uy, p.Position - rx + uy, p.Position + rx + uy, p.Position + rx - uy, Vector2.Zero, Vector2.One, c);
        }
    }

    RenderTexture2D LiquidTarget(int index, int width, int height)
    {
        // a quarter of the resolution: the blobs are soft anyway, and the threshold over the filtered density
        // draws a smooth edge again
        var size = (Math.Max(1, width / DensityDivisor), Math.Max(1, height / DensityDivisor));
        if (size != _liquidSize)
        {
            foreach (var t in _liquidTargets)
                RL.UnloadRenderTexture(t);
            _liquidTargets.Clear();
            _liquidSize = size;
        }
        while (_liquidTargets.Count <= index)
        {
            var rt = RL.LoadRenderTexture(size.Item1, size.Item2);
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp); // blur taps at the border must not wrap round
            _liquidTargets.Add(rt);
        }
        return _liquidTargets[index];
    }

    /// <summary>
    /// Draws the blobs' density; returns the part of the view (0..1, y up) they cover. Only that part is drawn:
    /// the box of the water maps onto the density target's corner at the target's resolution, and every blob
    /// goes out in one batch (one texture, one mode: one draw call however many particles there are).
    /// </summary>
    Rect DrawLiquidDensity(Camera cam, List<Renderer> group, RenderTexture2D target)
    {
        var material = group[0].SharedMaterial!;
        float blobScale = material.HasProperty("_BlobScale") ? material.GetFloat("_BlobScale") : 2.5f;
        _blobs.Clear();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var r in group)
        {
            if (r is ParticleSystem ps)
            {
                foreach (ref readonly var p in ps.Particles)
                    AddBlob(cam, p.Position, ps.SizeOf(p) * blobScale / 2, ref lo, ref hi);
                continue;
            }
            var b = r.Bounds;
            AddBlob(cam, b.Center, MathF.Max(b.Size.X, b.Size.Y) * blobScale / 2, ref lo, ref hi);
        }
        lo = Vector2.Clamp(lo, Vector2.Zero, Vector2.One);
        hi = Vector2.Clamp(hi, Vector2.Zero, Vector2.One);
        if (!(hi.X > lo.X && hi.Y > lo.Y))
            return new Rect(0, 0, 0, 0);
        var box = Rect.FromMinMax(lo, hi);

        float tw = target.Texture.Width, th = target.Texture.Height;
        RL.BeginTextureMode(target);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        RL.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_textures.SoftCircle.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (centre, reach) in _blobs)
        {
            // viewport (y up) into the target's pixels, the box's corner at the target's top left
            float x = (centre.X - box.X) * tw, y = (box.YMax - centre.Y) * th;
            float rx = reach.X * tw, ry = reach.Y * th;
            if (Rlgl.CheckRenderBatchLimit(4))
            {
                // the batch was flushed: texture and mode start again
                Rlgl.SetTexture(_textures.SoftCircle.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
            }
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x - rx, y - ry);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x - rx, y + ry);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + rx, y + ry);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + rx, y - ry);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        RL.EndTextureMode();
        LiquidDrawCalls++;
        return box;
    }

    /// <summary>A blob at a world point with a world half-size, in viewport units (0..1, y up).</summary>
    void AddBlob(Camera cam, Vector3 at, float h, ref Vector2 lo, ref Vector2 hi)
    {
        var v = cam.WorldToViewportPoint(at);
        float reach = cam.Orthographic ? h / (2 * cam.OrthographicSize) : 0.5f;
        var pad = new Vector2(reach / cam.Aspect, reach);
        var c = new Vector2(v.X, v.Y);
        lo = Vector2.Min(lo, c - pad);
        hi = Vector2.Max(hi, c + pad);
        _blobs.Add((c, pad));
    }

    /// <summary>Paints the density picture through the material's shader, which cuts it into one body.</summary>
    void CompositeLiquid(Material material, RenderTexture2D density, Rect box, int width, int height)
    {
        if (box.Width <= 0 || box.Height <= 0)
            return;
        var shader = _shaders.Get(material.ShaderName);
        if (shader is { } s)
        {
            RL.BeginShaderMode(s);
            _shaders.SetColor(s, "_Color", material.Color);
            _shaders.SetFloat(s, "_Cutoff", material.HasProperty("_Cutoff") ? material.GetFloat("_Cutoff") : 0.5f);
            _shaders.SetColor(s, "_EdgeColor", material.GetColor("_EdgeColor"));
            // a hot liquid's halo, drawn where the blobs thin out just outside the body
            if (material.HasProperty("_GlowColor"))
            {
                _shaders.SetColor(s, "_GlowColor", material.GetColor("_GlowColor"));
                _shaders.SetFloat(s, "_GlowReach", material.HasProperty("_GlowReach") ? material.GetFloat("_GlowReach") : 0.3f);
            }
        }
        // the box was drawn into the density target's top-left corner; render textures are stored upside down
        float tw = density.Texture.Width, th = density.Texture.Height;
        var src = new Rectangle(0, th - box.Height * th, box.Width * tw, -box.Height * th);
        var dst = new Rectangle(box.X * width, (1 - box.YMax) * height, box.Width * width, box.Height * height);
        RL.DrawTexturePro(density.Texture, src, dst, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        if (shader is not null)
            RL.EndShaderMode();
        LiquidDrawCalls++;
    }

    public void Dispose()
    {
        foreach (var t in _liquidTargets)
            RL.UnloadRenderTexture(t);
        _liquidTargets.Clear();
    }
}
