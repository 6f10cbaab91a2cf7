using Engine;

namespace QV.PTT;

/// <summary>
/// The two stored consent values. Every write is saved at once, so an answer is kept even when the game is killed
/// right after it.
/// </summary>
public static class PrivacyTrackingConsentPrefs
{
    public const string TrackingApprovedPrefsKey = "36c8448c0f8465f0cd5e4c996d29ccda";
    public const string ConsentDialogShownPrefsKey = "715115f076138bcbd7ce17c707cbdcfa";

    public static bool TrackingApproved() => PlayerPrefs.GetInt(TrackingApprovedPrefsKey, 1) == 1;

    public static void ApproveTracking() => Store(TrackingApprovedPrefsKey, 1);

    public static void DisapproveTracking() => Store(TrackingApprovedPrefsKey, 0);

    public static bool ConsentDialogShown() => PlayerPrefs.GetInt(ConsentDialogShownPrefsKey, 0) == 1;

    public static void ActivateConsentDialogShown() => Store(ConsentDialogShownPrefsKey, 1);

    static void Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}
