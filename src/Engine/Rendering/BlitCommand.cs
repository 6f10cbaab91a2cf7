namespace Engine.Rendering;

/// <summary>
/// One full-screen copy of <see cref="Source"/> into <see cref="Destination"/> through an optional material.
/// A null source or destination means the camera's rendered image / the final image of the pass.
/// </summary>
public sealed record BlitCommand(RenderTarget? Source, RenderTarget? Destination, Material? Material, int Pass,
    IReadOnlyDictionary<string, float> Floats, IReadOnlyDictionary<string, Color> Colors);
