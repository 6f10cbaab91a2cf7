/*
 * Turns one UI rectangle into triangles showing a sprite or a flat colour. Populate takes the area
 * from DrawRect and the texture coordinates from UvRect, then adds a single quad or hands both to
 * Sliced or Filled. Filled cuts straight fills itself; for radial ones it builds a triangle fan,
 * with RadialFrame giving the centre and angles, and RayToEdge and Wrap placing the points on the
 * outline. Positions come from the inherited Layout, so a layout pass must have set it before
 * Populate runs. Nothing is cached here: each call works from the current property values.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture in the UI, tinted by its colour; without a sprite a flat rectangle. Filled images show only
/// <see cref="FillAmount"/> of the picture: horizontally (origin 0 left, 1 right), vertically (0 bottom, 1 top),
/// or as a sweep around the centre (Radial360: origin 0 bottom, 1 right, 2 top, 3 left), a corner (Radial90:
/// 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right) or an edge midpoint (Radial180: 0 bottom, 1 left,
/// 2 top, 3 right), clockwise unless <see cref="FillClockwise"/> is off.
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>
    /// Radial fills take this modulo 4; horizontal and vertical fills test only for 1, and any
    /// other value means left or bottom.
    /// </summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    [SerializeField]
    public float FillAmount
    {
        get => _fillAmount;
        // NaN is turned into 0 first because Math.Clamp would let it through and it would reach
        // the vertex positions.
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    public Texture Texture => Sprite?.Texture ?? Texture.White;

    (Vector2 min, Vector2 max) UvRect()
    {
        // Sprite.Rect is in texture pixels, so dividing by the texture size gives the 0 to 1
        // range: pixels 64 to 128 of a 256 wide texture become 0.25 to 0.5.
        if (Sprite is null)
            return (Vector2.Zero, Vector2.One);
        var t = Sprite.Texture;
        var r = Sprite.Rect;
        return (new Vector2(r.XMin / t.Width, r.YMin / t.Height), new Vector2(r.XMax / t.Width, r.YMax / t.Height));
    }

    /// <summary>
    /// The layout rectangle, or with PreserveAspect the largest centred part of it with the
    /// sprite's proportions. A 100x50 sprite (aspect 2) in a 200x200 rectangle takes the second
    /// branch: height 100, moved up by 50. Empty rectangles return early, before the division by
    /// height.
    /// </summary>
    Rect DrawRect()
    {
        var r = Layout.LocalRect;
        if (!PreserveAspect || Sprite is null || r.Width <= 0 || r.Height <= 0)
            return r;
        float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    public override void Populate(UiMesh mesh)
    {
        var rect = DrawRect();
        var (uvMin, uvMax) = UvRect();
        var color = DrawColor;
        switch (Type)
        {
            // A sprite without borders, or no sprite at all, fails this guard and falls to the
            // plain quad in the default case.
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                Sliced(mesh, rect, uvMin, uvMax, color);
                break;
            case ImageType.Filled:
                Filled(mesh, rect, uvMin, uvMax, color);
                break;
            default:
                mesh.AddQuad(rect.Min, rect.Max, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>
    /// Cuts the rectangle into a 3 by 3 grid, so that corners keep their size while the edges and
    /// the middle stretch.
    /// </summary>
    void Sliced(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        // border pixels are canvas units at 100 pixels per unit
        float k = 100f / s.PixelsPerUnit;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // borders wider than the rectangle shrink evenly
        float fx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        float fy = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1f;
        // With l and r both 30 in a rectangle 40 wide, fx is 2/3 and both become 20, which leaves
        // the middle column no width.
        l *= fx; r *= fx; bo *= fy; t *= fy;
        float[] xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax];
        var tex = s.Texture;
        // Texture coordinates use the unscaled border pixels, so a shrunken border still shows its
        // whole strip of the picture, squeezed rather than cropped.
        float[] us = [uvMin.X, uvMin.X + b.X / tex.Width, uvMax.X - b.Z / tex.Width, uvMax.X];
        float[] vs = [uvMin.Y, uvMin.Y + b.Y / tex.Height, uvMax.Y - b.W / tex.Height, uvMax.Y];
        // Columns and rows without width or height are skipped, so they add no empty quads.
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                if (xs[xi + 1] > xs[xi] && ys[yi + 1] > ys[yi])
                    mesh.AddQuad(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                        new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), color);
    }

    void Filled(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        float f = FillAmount;
        // Leaving on an empty rectangle also keeps Uv below from dividing by a zero size.
        if (f <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        // Maps a point of the rectangle to its place in the picture, so a partial fill crops the
        // picture instead of squeezing it.
        Vector2 Uv(Vector2 p) => uvMin + (p - rect.Min) / rect.Size * (uvMax - uvMin);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * f;
                var min = FillOrigin == 1 ? new Vector2(rect.XMax - w, rect.YMin) : rect.Min;
                var max = min + new Vector2(w, rect.Height);
                mesh.AddQuad(min, max, Uv(min), Uv(max), color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * f;
                var min = FillOrigin == 1 ? new Vector2(rect.XMin, rect.YMax - h) : rect.Min;
                var max = min + new Vector2(rect.Width, h);
                mesh.AddQuad(min, max, Uv(min), Uv(max), color);
                return;
            }
        }

        // radial: a fan from the centre point over the part of the rectangle the sweep covers
        var (center, low, range) = RadialFrame(rect);
        // Angles grow counterclockwise with y up, so a clockwise fill starts at the high end of
        // the range and runs down. Radial360 from the top (origin 2) with f = 0.25 starts at 90
        // degrees and ends at 0, the right side.
        float sweep = range * f;
        float start = FillClockwise ? low + range : low;
        float dir = FillClockwise ? -1f : 1f;
        var boundary = new List<(float rel, Vector2 p)> { (0, RayToEdge(rect, center, start)) };
        // Corners inside the sweep must become fan points, or the outline would cut straight
        // across them. In that quarter example on a square, the top-right corner lies 45 degrees
        // in, giving two triangles.
        foreach (var corner in new[] { rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin) })
        {
            var d = corner - center;
            // For Radial90 the centre is itself a corner, which has no direction to measure.
            if (d.LengthSquared() < 1e-10f)
                continue;
            float rel = Wrap(dir * (MathF.Atan2(d.Y, d.X) - start));
            // The margins drop corners lying on the first or last ray, which are already added as
            // end points.
            if (rel > 1e-5f && rel < sweep - 1e-5f)
                boundary.Add((rel, corner));
        }
        boundary.Add((sweep, RayToEdge(rect, center, start + dir * sweep)));
        // Corners were collected in a fixed order; the fan needs them in sweep order.
        boundary.Sort((a, b) => a.rel.CompareTo(b.rel));
        int c = mesh.AddVertex(center, Uv(center), color);
        int prev = -1;
        foreach (var (_, p) in boundary)
        {
            int v = mesh.AddVertex(p, Uv(p), color);
            if (prev >= 0)
                mesh.Indices.AddRange([c, prev, v]);
            prev = v;
        }
    }

    /// <summary>Centre of the sweep, the lowest angle of its range and the range (radians).</summary>
    (Vector2 center, float low, float range) RadialFrame(Rect r)
    {
        const float Q = MathF.PI / 2;
        // The double modulo also brings negative origins into 0 to 3: -1 becomes 3.
        int o = ((FillOrigin % 4) + 4) % 4;
        return FillMethod switch
        {
            FillMethod.Radial90 => o switch
            {
                0 => (r.Min, 0, Q),
                1 => (new Vector2(r.XMin, r.YMax), -Q, Q),
                2 => (r.Max, 2 * Q, Q),
                _ => (new Vector2(r.XMax, r.YMin), Q, Q),
            },
            FillMethod.Radial180 => o switch
            {
                0 => (new Vector2(r.Center.X, r.YMin), 0, 2 * Q),
                1 => (new Vector2(r.XMin, r.Center.Y), -Q, 2 * Q),
                2 => (new Vector2(r.Center.X, r.YMax), 2 * Q, 2 * Q),
                _ => (new Vector2(r.XMax, r.Center.Y), Q, 2 * Q),
            },
            // the start direction is the origin side; a full turn from there
            _ => (r.Center, (o switch { 0 => -Q, 1 => 0f, 2 => Q, _ => 2 * Q }) - (FillClockwise ? 4 * Q : 0), 4 * Q),
        };
    }

    /// <summary>
    /// Brings an angle into one positive turn, since % keeps the sign of its left operand.
    /// </summary>
    static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>
    /// Finds where a ray from a point in or on the rectangle leaves it, by taking the nearest edge
    /// it heads towards.
    /// </summary>
    static Vector2 RayToEdge(Rect r, Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        // The thresholds ignore rounding noise. The float cosine of a quarter turn is about -4e-8,
        // and from a left corner that would otherwise count as heading left and give distance 0.
        if (d.X > 1e-7f) t = MathF.Min(t, (r.XMax - from.X) / d.X);
        if (d.X < -1e-7f) t = MathF.Min(t, (r.XMin - from.X) / d.X);
        if (d.Y > 1e-7f) t = MathF.Min(t, (r.YMax - from.Y) / d.Y);
        if (d.Y < -1e-7f) t = MathF.Min(t, (r.YMin - from.Y) / d.Y);
        if (t == float.MaxValue || t < 0)
            t = 0;
        return from + d * t;
    }
}
