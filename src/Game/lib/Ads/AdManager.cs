/*
 * Drives four ad formats through one mediation interface. Setup subscribes the event handlers,
 * creates the banner and rectangle and starts loading the two full-screen formats; from then on
 * the handlers in the other half of the class keep those loaded. For an interstitial, the caller
 * asks CanShowInterstitial, adds its delegate and calls ShowInterstitial; rewarded videos follow
 * the same pattern. The two halves share the attempt counts, the pacing fields and the delegates.
 * A format whose unit id is empty is never created, loaded or shown.
 */
using Engine;
using QV.Core;
using Services.Ads;

namespace Pemlib;

/// <summary>
/// The game's one door to the ad service: the banner along the bottom, the rectangle in its place (never both),
/// interstitials between stages at the pace of the start and interval counts, and rewarded videos on request.
/// Full-screen formats load ahead, reload after every show and retry failed loads after 2, 4, 8 … seconds of
/// game time. How a show ended reaches the caller once, through the delegate added just before the show; the
/// field is cleared afterwards. A development build shows no banner or rectangle, ends an interstitial at once
/// and grants a reward without a video.
/// </summary>
public sealed partial class AdManager : SceneSingleton<AdManager>
{
    public delegate void DelegateWithVoid(bool flg);

    const string LogTag = "MediationCallbacks";

    bool _mAlreadySetup;
    /// <summary>
    /// Failed loads since the last successful one; the exponent of the next retry's wait.
    /// </summary>
    int _mRetryInterstitialAttempt;
    int _mRetryRewardedAttempt;
    /// <summary>
    /// Receives true when no ad was shown and false when one was shown and closed. Add the handler
    /// before ShowInterstitial, which may invoke it before returning.
    /// </summary>
    public DelegateWithVoid? delegateDidCloseInterstitial;
    /// <summary>
    /// Receives true when the video was watched far enough to be rewarded, false when it was closed
    /// earlier.
    /// </summary>
    public DelegateWithVoid? delegateOnReward;
    /// <summary>
    /// Chooses which count applies: the start count until the first interstitial, the interval
    /// count from then on.
    /// </summary>
    bool _mIsEvenOnceShowInterstitial;
    /// <summary>
    /// CanShowInterstitial calls since the last interstitial, or since the start if there was none.
    /// </summary>
    int _mCallShowInterstitialCount;
    int _mStartInterstitialCount;
    int _mIntervalInterstitialCount;
    /// <summary>
    /// Holds the reward between the reward event and the dismissal that reports it.
    /// </summary>
    bool _mIsRewarded;

    public int StartInterstitialCount
    {
        set => _mStartInterstitialCount = value;
    }

    public int IntervalInterstitialCount
    {
        set => _mIntervalInterstitialCount = value;
    }

    public bool AlreadySetup => _mAlreadySetup;
    public int CallShowInterstitialCount => _mCallShowInterstitialCount;
    public int RetryInterstitialAttempt => _mRetryInterstitialAttempt;
    public int RetryRewardedAttempt => _mRetryRewardedAttempt;

    static IAdMediation Sdk => AdMediation.Current;

    // read each time: the configuration is the one source of the unit ids
    static AppConfig Config => AppConfigReader.Instance.Config;

    static string BannerId => Config.MediationBannerAdUnitId_Android;
    static string InterstitialId => Config.MediationInterstitialAdUnitId_Android;
    static string RewardedId => Config.MediationRewardedAdUnitId_Android;
    static string RectangleId => Config.MediationRectangleAdUnitId_Android;

    static bool IsDebugBuild => Application.IsDevelopmentBuild;

    protected override void OnStart() => _mCallShowInterstitialCount = 0;

    public override void Setup()
    {
        base.Setup();
        if (_mAlreadySetup) return;
        // Guards against a second subscription, which would make each event run its handler twice.
        _mAlreadySetup = true;
        if (QVDebug.IsDebug())
        {
            Sdk.SetVerboseLogging(true);
            Sdk.ShowMediationDebugger();
        }
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeRectangleAds();
    }

    // Our handlers leave the ad service when this manager goes, so a later manager does not hear double.
    protected override void OnDestroy()
    {
        // Without Setup no handler was attached, so there is nothing to remove.
        if (!_mAlreadySetup) return;
        UnsubscribeAll(Sdk);
    }

    void InitializeBannerAds()
    {
        // With no unit id the handlers are not attached either, since no banner will exist to
        // raise events.
        if (string.IsNullOrEmpty(BannerId)) return;
        var b = Sdk.Banner;
        b.Loaded += OnBannerAdLoadedEvent;
        b.LoadFailed += OnBannerAdLoadFailedEvent;
        b.Clicked += OnBannerAdClickedEvent;
        b.Expanded += OnBannerAdExpandedEvent;
        b.Collapsed += OnBannerAdCollapsedEvent;
        Sdk.CreateBanner(BannerId, AdPosition.BottomCenter);
        Sdk.SetBannerBackgroundColor(BannerId, Config.MediationBannerBackgroundColor);
        // Goes through ShowBanner so that the development build rule applies from the start.
        ShowBanner();
    }

    void InitializeInterstitialAds()
    {
        var i = Sdk.Interstitial;
        i.Loaded += OnInterstitialLoadedEvent;
        i.LoadFailed += OnInterstitialFailedEvent;
        i.Displayed += OnInterstitialDisplayedEvent;
        i.DisplayFailed += InterstitialFailedToDisplayEvent;
        i.Clicked += OnInterstitialClickedEvent;
        i.Hidden += OnInterstitialDismissedEvent;
        // Comes after the subscriptions, so the outcome of this first load reaches the handlers
        // that reset or retry.
        LoadInterstitial();
    }

    void InitializeRewardedAds()
    {
        var r = Sdk.Rewarded;
        r.Loaded += OnRewardedAdLoadedEvent;
        r.LoadFailed += OnRewardedAdFailedEvent;
        r.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        r.Displayed += OnRewardedAdDisplayedEvent;
        r.Clicked += OnRewardedAdClickedEvent;
        r.Hidden += OnRewardedAdDismissedEvent;
        r.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewarded();
    }

    void InitializeRectangleAds()
    {
        if (string.IsNullOrEmpty(RectangleId)) return;
        var m = Sdk.Rectangle;
        m.Loaded += OnRectangleAdLoadedEvent;
        m.LoadFailed += OnRectangleAdLoadFailedEvent;
        m.Clicked += OnRectangleAdClickedEvent;
        m.Expanded += OnRectangleAdExpandedEvent;
        m.Collapsed += OnRectangleAdCollapsedEvent;
        Sdk.CreateRectangle(RectangleId, AdPosition.BottomCenter);
        // Starts with the rectangle hidden, which also asks for the banner in its place.
        HideRectangle();
    }

    /// <summary>
    /// Must mirror the four Initialize methods: a handler added there and not removed here would
    /// keep this manager referenced by the ad service. Removing a handler that was never added does
    /// nothing, so formats skipped for an empty id need no check.
    /// </summary>
    void UnsubscribeAll(IAdMediation sdk)
    {
        sdk.Banner.Loaded -= OnBannerAdLoadedEvent;
        sdk.Banner.LoadFailed -= OnBannerAdLoadFailedEvent;
        sdk.Banner.Clicked -= OnBannerAdClickedEvent;
        sdk.Banner.Expanded -= OnBannerAdExpandedEvent;
        sdk.Banner.Collapsed -= OnBannerAdCollapsedEvent;
        sdk.Interstitial.Loaded -= OnInterstitialLoadedEvent;
        sdk.Interstitial.LoadFailed -= OnInterstitialFailedEvent;
        sdk.Interstitial.Displayed -= OnInterstitialDisplayedEvent;
        sdk.Interstitial.DisplayFailed -= InterstitialFailedToDisplayEvent;
        sdk.Interstitial.Clicked -= OnInterstitialClickedEvent;
        sdk.Interstitial.Hidden -= OnInterstitialDismissedEvent;
        sdk.Rewarded.Loaded -= OnRewardedAdLoadedEvent;
        sdk.Rewarded.LoadFailed -= OnRewardedAdFailedEvent;
        sdk.Rewarded.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.Rewarded.Displayed -= OnRewardedAdDisplayedEvent;
        sdk.Rewarded.Clicked -= OnRewardedAdClickedEvent;
        sdk.Rewarded.Hidden -= OnRewardedAdDismissedEvent;
        sdk.Rewarded.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        sdk.Rectangle.Loaded -= OnRectangleAdLoadedEvent;
        sdk.Rectangle.LoadFailed -= OnRectangleAdLoadFailedEvent;
        sdk.Rectangle.Clicked -= OnRectangleAdClickedEvent;
        sdk.Rectangle.Expanded -= OnRectangleAdExpandedEvent;
        sdk.Rectangle.Collapsed -= OnRectangleAdCollapsedEvent;
    }

    // ---- banner and rectangle ----------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (string.IsNullOrEmpty(BannerId)) return;
        if (IsDebugBuild)
        {
            // Hides actively instead of just returning, so the banner created during setup stays
            // out of sight.
            HideBanner();
            return;
        }
        Sdk.ShowBanner(BannerId);
    }

    public void HideBanner()
    {
        if (!string.IsNullOrEmpty(BannerId)) Sdk.HideBanner(BannerId);
    }

    public void ShowRectangle()
    {
        if (string.IsNullOrEmpty(RectangleId)) return;
        if (IsDebugBuild)
        {
            // HideRectangle goes on to ShowBanner, which in a development build hides the banner,
            // so both end up hidden.
            HideRectangle();
            return;
        }
        Sdk.ShowRectangle(RectangleId);
        // The two share the bottom centre position, so the banner gives way.
        HideBanner();
    }

    public void HideRectangle()
    {
        if (string.IsNullOrEmpty(RectangleId)) return;
        Sdk.HideRectangle(RectangleId);
        // Brings the banner back whenever the rectangle goes. With no rectangle id this is not
        // reached and the banner stays as it was.
        ShowBanner();
    }

    // ---- interstitial ------------------------------------------------------------------------------------

    /// <summary>Counts the call whatever the answer; true once enough calls have passed and an ad is ready.</summary>
    public bool CanShowInterstitial()
    {
        // With a start count of 3 and an interval count of 2, the third call is the first that can
        // pass; after a show the count is back at 0 and the second call can pass.
        var threshold = _mIsEvenOnceShowInterstitial ? _mIntervalInterstitialCount : _mStartInterstitialCount;
        _mCallShowInterstitialCount++;
        // A call that passes the threshold while no ad is ready does not reset the count, so the
        // next call with a ready ad succeeds.
        return _mCallShowInterstitialCount >= threshold && !string.IsNullOrEmpty(InterstitialId) && Sdk.IsInterstitialReady(InterstitialId);
    }

    public void ShowInterstitial()
    {
        // Pacing is not checked here; the caller is expected to have asked CanShowInterstitial
        // first.
        if (!IsDebugBuild && !string.IsNullOrEmpty(InterstitialId) && Sdk.IsInterstitialReady(InterstitialId))
        {
            _mIsEvenOnceShowInterstitial = true;
            // Reset before the show, so a show that then fails to display still starts a new
            // interval.
            _mCallShowInterstitialCount = 0;
            Sdk.ShowInterstitial(InterstitialId);
            return;
        }
        // Reports at once, so a caller waiting for the close can go on when no ad is ready and in
        // a development build.
        EndInterstitial(true);
    }

    void EndInterstitial(bool isError)
    {
        var handlers = delegateDidCloseInterstitial;
        // Cleared before invoking, so a handler may add itself again or start another show without
        // being wiped or called twice.
        delegateDidCloseInterstitial = null;
        handlers?.Invoke(isError);
    }

    void LoadInterstitial()
    {
        if (!string.IsNullOrEmpty(InterstitialId)) Sdk.LoadInterstitial(InterstitialId);
    }

    // ---- rewarded ----------------------------------------------------------------------------------------

    public bool CanShowRewarded()
    {
        if (IsDebugBuild) return true;
        return !string.IsNullOrEmpty(RewardedId) && Sdk.IsRewardedAdReady(RewardedId);
    }

    public void ShowRewarded()
    {
        if (IsDebugBuild)
        {
            EndRewarded(true);
            return;
        }
        if (!CanShowRewarded())
        {
            // Clears the handler without calling it, so it cannot fire for a later video. Callers
            // learn in advance from CanShowRewarded whether a video can play.
            delegateOnReward = null;
            return;
        }
        Sdk.ShowRewardedAd(RewardedId);
    }

    void EndRewarded(bool earned)
    {
        var handlers = delegateOnReward;
        // Cleared first for the same reason as in EndInterstitial: handlers added during the call
        // belong to the next video.
        delegateOnReward = null;
        handlers?.Invoke(earned);
    }

    void LoadRewarded()
    {
        if (!string.IsNullOrEmpty(RewardedId)) Sdk.LoadRewardedAd(RewardedId);
    }

    /// <summary>Waits 2 to the power of the new attempt count in game seconds, then loads again.</summary>
    void RetryLater(ref int attempt, Action load)
    {
        // Raised before the wait is computed, so the first failure waits 2 seconds, the second 4
        // and the third 8. The count is passed by reference because each format keeps its own, and
        // its loaded event sets it back to 0.
        attempt++;
        this.CallAfter(MathF.Pow(2, attempt), load);
    }
}
