namespace Engine.Rendering;

/// <summary>Extra textures a camera is asked to render for post passes.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}
