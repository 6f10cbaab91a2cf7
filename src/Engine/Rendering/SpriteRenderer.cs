using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat quad on the object's local XY plane, tinted by <see cref="Color"/>. Without a sprite
/// it draws a plain quad of <see cref="Size"/> (water particles use that with a merged-liquid material).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Drawn size in local units for sliced and tiled pictures, and for a renderer without a sprite.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected override string DefaultShader => "Sprite";

    /// <summary>Local-space rectangle the quad covers (before flips), pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            if (Sprite is null)
                return new Rect(-Size.X / 2, -Size.Y / 2, Size.X, Size.Y);
            var size = DrawMode == SpriteDrawMode.Simple ? Sprite.WorldSize : Size;
            return new Rect(-size.X * Sprite.Pivot.X, -size.Y * Sprite.Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The texture coordinates at the quad's bottom-left and top-right corners, flips applied.</summary>
    public (Vector2 Min, Vector2 Max) UvCorners
    {
        get
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Sprite is { } sprite)
            {
                var t = sprite.Texture;
                min = new Vector2(sprite.Rect.XMin / t.Width, sprite.Rect.YMin / t.Height);
                max = new Vector2(sprite.Rect.XMax / t.Width, sprite.Rect.YMax / t.Height);
            }
            if (FlipX) (min.X, max.X) = (max.X, min.X);
            if (FlipY) (min.Y, max.Y) = (max.Y, min.Y);
            return (min, max);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var r = LocalRect;
            var local = Bounds.FromMinMax(new Vector3(r.XMin, r.YMin, 0), new Vector3(r.XMax, r.YMax, 0));
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
