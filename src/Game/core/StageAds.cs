using Engine;

namespace App.Core;

/// <summary>The running game's ads for the screens, or none.</summary>
public static class StageAds
{
    public static IStageAds? Current
    {
        get => EngineContext.Current.FindService<IStageAds>();
        set
        {
            if (value is null) EngineContext.Current.RemoveService<IStageAds>();
            else EngineContext.Current.SetService(value);
        }
    }
}
