using Engine;

namespace Services.Ads;

/// <summary>
/// The ad mediation SDK as the game sees it: banners and rectangles created for an ad unit and shown or hidden,
/// interstitials and rewarded videos loaded ahead and shown when ready, and their events. Every event arrives on
/// the main thread in a later frame than the call that caused it.
/// </summary>
public interface IAdMediation
{
    AdViewEvents Banner { get; }
    AdViewEvents Rectangle { get; }
    FullScreenAdEvents Interstitial { get; }
    RewardedAdEvents Rewarded { get; }

    /// <summary>What the player allowed (personalised creatives, impression reports).</summary>
    AdConsent Consent { get; }

    /// <summary>The SDK has started (its initialised event was raised).</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once, in a later frame than <see cref="InitializeSdk"/>, when the SDK has started.</summary>
    event Action? SdkInitialized;

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK with the key set before; without a key it never starts.</summary>
    void InitializeSdk();

    /// <summary>The player agreed to personalised ads: creatives may be picked for them.</summary>
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>The player's data must not be passed on: no impression leaves the machine.</summary>
    void SetDoNotSell(bool doNotSell);

    void SetVerboseLogging(bool on);

    /// <summary>A development overlay listing every unit, its state and its last error.</summary>
    void ShowMediationDebugger();

    void CreateBanner(string adUnitId, AdPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void CreateRectangle(string adUnitId, AdPosition position);
    void ShowRectangle(string adUnitId);
    void HideRectangle(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
}
