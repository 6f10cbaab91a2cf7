namespace Engine.Rendering;

/// <summary>A picture that can be drawn into (the rendering code fills this in).</summary>
public class RenderTarget
{
    public int Width { get; init; }
    public int Height { get; init; }
}
