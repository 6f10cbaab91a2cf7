using Pemlib;

namespace App.Core;

/// <summary>The running game's ads for the screens, or none.</summary>
public static class StageAds
{
    static readonly GameLocal<IStageAds> s_current = new();

    public static IStageAds? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
