/*
 * Receives the ad service's events, which the setup code in the other half of the class
 * subscribes. Banner and rectangle events are only logged. Interstitial and rewarded events also
 * keep a cycle going: a successful load clears the attempt count, a failed load schedules a retry,
 * and a show that closes or fails to display settles the caller's delegate and then loads the next
 * ad.
 */
using Engine;
using Services.Ads;

namespace Pemlib;

/// <summary>The ad service's events: one fixed log line each (blanks as they are), then what the event changes.</summary>
public sealed partial class AdManager
{
    static void Say(string text) => Log.Info(LogTag + text);

    static void Say(string text, AdError error) => Log.Info(LogTag + text + error.Code);

    void OnBannerAdLoadedEvent(string adUnitId) => Say(" ==== BannerAdLoadedEvent");
    void OnBannerAdLoadFailedEvent(string adUnitId, AdError error) => Say(" ==== BannerAdLoadFailedEvent ", error);
    void OnBannerAdClickedEvent(string adUnitId) => Say(" ==== BannerAdClickedEvent");
    void OnBannerAdExpandedEvent(string adUnitId) => Say(" ==== BannerAdScreenPresentedEvent");
    void OnBannerAdCollapsedEvent(string adUnitId) => Say(" ==== BannerAdScreenDismissedEvent");

    void OnRectangleAdLoadedEvent(string adUnitId) => Say(" ==== RectangleAdLoadedEvent");
    void OnRectangleAdLoadFailedEvent(string adUnitId, AdError error) => Say(" ==== RectangleAdLoadFailedEvent ", error);
    void OnRectangleAdClickedEvent(string adUnitId) => Say(" ==== RectangleAdClickedEvent");
    void OnRectangleAdExpandedEvent(string adUnitId) => Say(" ==== RectangleAdScreenPresentedEvent");
    void OnRectangleAdCollapsedEvent(string adUnitId) => Say(" ==== RectangleAdScreenDismissedEvent");

    void OnInterstitialLoadedEvent(string adUnitId)
    {
        Say(" ==== InterstitialAdReadyEvent ");
        // Restarts the backoff, so the next failed load waits 2 seconds again.
        _mRetryInterstitialAttempt = 0;
    }

    void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        Say(" ==== InterstitialAdLoadFailedEvent ", error);
        RetryLater(ref _mRetryInterstitialAttempt, LoadInterstitial);
    }

    void OnInterstitialDisplayedEvent(string adUnitId) => Say(" ==== InterstitialAdShowSucceededEvent ");

    void InterstitialFailedToDisplayEvent(string adUnitId, AdError error)
    {
        Say(" ==== InterstitialAdShowFailedEvent ", error);
        // True tells the caller the ad was not shown. The pacing count needs no reset here,
        // because ShowInterstitial zeroed it before asking for the show.
        EndInterstitial(true);
        LoadInterstitial();
    }

    void OnInterstitialClickedEvent(string adUnitId) => Say(" ==== InterstitialAdClickedEvent ");

    void OnInterstitialDismissedEvent(string adUnitId)
    {
        Say(" ==== InterstitialAdClosedEvent ");
        EndInterstitial(false);
        _mIsEvenOnceShowInterstitial = true;
        // Zeroed after the handlers have run, so calls counted while the ad was up or by those
        // handlers are dropped and the interval is measured from the close.
        _mCallShowInterstitialCount = 0;
        LoadInterstitial();
    }

    void OnRewardedAdLoadedEvent(string adUnitId)
    {
        Say(" ==== RewardedAdLoadedEvent");
        _mRetryRewardedAttempt = 0;
    }

    void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        Say(" ==== RewardedVideoAdLoadFailedEvent ", error);
        RetryLater(ref _mRetryRewardedAttempt, LoadRewarded);
    }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error)
    {
        Say(" ==== RewardedAdShowFailedEvent ", error);
        // Dropped without being invoked, so a handler added for this show cannot be run by a later
        // one.
        delegateOnReward = null;
        LoadRewarded();
    }

    void OnRewardedAdDisplayedEvent(string adUnitId) => Say(" ==== RewardedAdOpenedEvent");

    void OnRewardedAdClickedEvent(string adUnitId) => Say(" ==== RewardedAdClickedEvent");

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        Say(" ==== RewardedAdRewardedEvent");
        // Only remembered here; the caller hears of it when the video is dismissed.
        _mIsRewarded = true;
    }

    void OnRewardedAdDismissedEvent(string adUnitId)
    {
        Say(" ==== RewardedAdClosedEvent");
        // Copied and cleared before the handlers run, so the next video starts as not earned even
        // if a handler asks for it at once.
        var earned = _mIsRewarded;
        _mIsRewarded = false;
        EndRewarded(earned);
        LoadRewarded();
    }
}
