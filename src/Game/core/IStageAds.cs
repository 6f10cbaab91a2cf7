namespace App.Core;

/// <summary>
/// What the screens need from the ad manager. Ads come with a later piece of work; until one is registered in
/// <see cref="StageAds"/> no rewarded ad can be shown (the skip button does nothing) and hiding is a no-op.
/// </summary>
public interface IStageAds
{
    bool CanShowRewarded();

    /// <summary>Shows a rewarded ad; <paramref name="onReward"/> hears once, when it closes, whether it was earned.</summary>
    void ShowRewarded(Action<bool> onReward);

    void HideRectangle();
}
