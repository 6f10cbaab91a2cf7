namespace Engine.Rendering;

/// <summary>
/// Full-screen drawing requested by game code during <c>OnRenderImage</c>. Commands are recorded in order and
/// the backend executes them right after the hook returns; the material's values are captured when the call is
/// made, so a pass that changes a property between blits sees each value in its own blit.
/// </summary>
public static class Graphics
{
    public static void Blit(RenderTarget? source, RenderTarget? destination, Material? material = null, int pass = -1)
    {
        var world = RenderWorld.Current;
        var floats = material is null ? new Dictionary<string, float>() : new Dictionary<string, float>(material.Floats);
        var colors = material is null ? new Dictionary<string, Color>() : new Dictionary<string, Color>(material.Colors);
        world.Blits.Add(new BlitCommand(source, destination, material, pass, floats, colors));
    }
}
