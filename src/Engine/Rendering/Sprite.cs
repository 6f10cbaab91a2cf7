using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> texture pixels per world unit.
/// <see cref="Border"/> (left, bottom, right, top, in pixels) marks the fixed edges of a sliced picture.
/// </summary>
public sealed class Sprite : Asset
{
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Border = border;
        Name = texture.Name;
    }

    /// <summary>Size in world units at the sprite's own pixels-per-unit.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>A whole picture under assets/Resources by resource path.</summary>
    public static Sprite Load(string resourcePath) => new(Texture.Load(resourcePath));

    /// <summary>A 1x1 white picture: a flat quad tinted by the renderer's colour.</summary>
    public static Sprite White { get; } = new(Texture.White, pixelsPerUnit: 1f);
}
