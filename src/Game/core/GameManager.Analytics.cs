using Pemlib;

namespace App.Core;

/// <summary>The stage loop's analytics: the common keys and values every event of the loop starts with.</summary>
public sealed partial class GameManager
{
    /// <summary>"level_index", "dl_version", "version", "test_name", then <paramref name="additionalKeys"/>.</summary>
    public static string[] GetDefaultInGameAnalyticsKeys(string[]? additionalKeys = null) =>
        [AnalyticsParamKey.LevelIndex, AnalyticsParamKey.DlVersion, AnalyticsParamKey.Version, AnalyticsParamKey.TestName, .. additionalKeys ?? []];

    /// <summary>The stage number, the install version, the app version and the A/B test name as they are now, then <paramref name="additionalValues"/>.</summary>
    public static object[] GetDefaultInGameAnalyticsValues(object[]? additionalValues = null) =>
    [
        PlayingDataManager.I.StageNo,
        UserDataHelper.GetDlVersion(),
        Engine.Application.Version,
        RemoteSettingsManager.I?.GetTestName() ?? DefaultValue.TestName,
        .. additionalValues ?? [],
    ];

    /// <summary>One event of the stage loop: the common pairs, then the extra ones.</summary>
    static void SendInGameEvent(string name, string[]? keys = null, object[]? values = null) =>
        AnalyticsManager.I?.SendEvent(name, GetDefaultInGameAnalyticsKeys(keys), GetDefaultInGameAnalyticsValues(values));

    void SendGameModeEvent(string name) => SendInGameEvent(name, [AnalyticsParamKey.GameMode], [_mCurrentStageData.GameType]);
}
