using Engine.Rendering;

namespace Engine.Raylib.Demo;

/// <summary>The game's blur pass shape: down to a quarter, to an eighth, and back up, through one blur material.</summary>
internal sealed class DemoBlur : Component
{
    public float BlurSize = 10f;
    readonly Material _material = new("Blur");

    protected override void OnRenderImage(RenderTarget source, RenderTarget destination)
    {
        _material.SetFloat("_BlurSize", BlurSize);
        var quarter = RenderTarget.GetTemporary(source.Width / 4, source.Height / 4);
        var eighth = RenderTarget.GetTemporary(source.Width / 8, source.Height / 8);
        Graphics.Blit(source, quarter, _material);
        Graphics.Blit(quarter, eighth, _material);
        Graphics.Blit(eighth, destination, _material);
        RenderTarget.ReleaseTemporary(quarter);
        RenderTarget.ReleaseTemporary(eighth);
    }
}
