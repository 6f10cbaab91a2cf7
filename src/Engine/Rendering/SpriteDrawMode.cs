namespace Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The picture at its own size.</summary>
    Simple,
    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> keeping the sprite's borders unscaled.</summary>
    Sliced,
    /// <summary>Repeated to fill <see cref="SpriteRenderer.Size"/>.</summary>
    Tiled,
}
