using Engine;

namespace Services.Ads;

/// <summary>The running game's ad service: the desktop one unless the program or a test sets another.</summary>
public static class AdMediation
{
    public static IAdMediation Current
    {
        get => EngineContext.Current.GetService<IAdMediation>(static ctx => new DesktopAdMediation(ctx.FindService<AdOptions>() ?? new AdOptions()));
        set => EngineContext.Current.SetService(value);
    }
}
