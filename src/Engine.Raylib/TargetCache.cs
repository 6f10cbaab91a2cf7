using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>GPU render textures behind the engine's render targets, made on first use and freed when released.</summary>
internal sealed class TargetCache : IDisposable
{
    readonly Dictionary<int, RenderTexture2D> _targets = new();

    public RenderTexture2D Get(RenderTarget target)
    {
        if (!_targets.TryGetValue(target.Id, out var rt))
        {
            rt = RL.LoadRenderTexture(target.Width, target.Height);
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp); // blur taps at the border must not wrap round
            _targets[target.Id] = rt;
        }
        return rt;
    }

    public void Release(RenderTarget target)
    {
        if (_targets.Remove(target.Id, out var rt))
            RL.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values)
            RL.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
