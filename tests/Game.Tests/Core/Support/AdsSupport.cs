using Engine;
using Pemlib;
using Services.Ads;

namespace Game.Tests.Core.Support;

/// <summary>
/// The real ad manager on the real desktop ad service (with the shipped house creatives), with quick timings so
/// tests wait few frames: loads of 0.2 s, an interstitial closable after 0.5 s, a rewarded video of 1 s.
/// </summary>
public static class AdsSupport
{
    public static AdOptions Quick(AdFaults? faults = null) =>
        new() { LoadSeconds = 0.2f, InterstitialCloseDelay = 0.5f, RewardedSeconds = 1f, Faults = faults ?? AdFaults.None };

    /// <summary>Puts an ad manager into the current game, sets its counts and sets it up, as the launch does.</summary>
    public static AdManager Install(AdOptions? options = null, int start = 3, int interval = 3, Action<AppConfig>? config = null)
    {
        EngineContext.Current.SetService(options ?? Quick());
        config?.Invoke(AppConfigReader.Instance.Config);
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        ads.StartInterstitialCount = start;
        ads.IntervalInterstitialCount = interval;
        ads.Setup();
        return ads;
    }

    public static DesktopAdMediation Sdk => (DesktopAdMediation)AdMediation.Current;

    public static string InterstitialId => AppConfigReader.Instance.Config.MediationInterstitialAdUnitId_Android;
    public static string RewardedId => AppConfigReader.Instance.Config.MediationRewardedAdUnitId_Android;
    public static string BannerId => AppConfigReader.Instance.Config.MediationBannerAdUnitId_Android;
    public static string RectangleId => AppConfigReader.Instance.Config.MediationRectangleAdUnitId_Android;

    /// <summary>Taps an element of the ad layer where a person would.</summary>
    public static void Tap(Engine.Testing.HeadlessHost host, string element)
    {
        var at = Sdk.ScreenPointOf(element) ?? throw new InvalidOperationException($"{element} is not on screen");
        host.Tap(at);
    }

    /// <summary>Closes the full-screen ad with its close button once the button is there.</summary>
    public static void CloseFullScreen(Engine.Testing.HeadlessHost host, int maxFrames = 600)
    {
        host.RunUntil(() => Sdk.ScreenPointOf("FullScreenAd/Close") is not null, maxFrames, () => Sdk.FullScreen, "close button");
        Tap(host, "FullScreenAd/Close");
    }
}
