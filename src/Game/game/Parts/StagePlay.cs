using Engine;

namespace App.Tarsk;

/// <summary>
/// When a stage part's motion begins. Parts that move start with the water (the first finished stroke), so a
/// solution drawn at the same moments meets them in the same places however long the title was shown.
/// </summary>
public static class StagePlay
{
    /// <summary>Runs <paramref name="action"/> when the water of the part's stage starts, at once if it has or if the part is on no stage.</summary>
    public static void WhenWaterStarts(Component part, Action action)
    {
        var stage = part.GetComponentInParent<Stage>();
        if (stage is null || stage.IsWaterStarted)
        {
            action();
            return;
        }
        void Start()
        {
            stage.DelegateOnWaterStart -= Start;
            if (!part.IsDestroyed) action();
        }
        stage.DelegateOnWaterStart += Start;
    }
}
