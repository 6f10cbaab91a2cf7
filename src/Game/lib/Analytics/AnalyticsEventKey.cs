/*
 * Fixes the event names as shared strings and derives per-stage start names from one of them,
 * formatting the index with the invariant culture so the device's locale cannot alter the name.
 */
using System.Globalization;

namespace Pemlib;

/// <summary>The names of every analytics event the game sends.</summary>
public static class AnalyticsEventKey
{
    /// <summary>
    /// Also the prefix used by LevelStartWithStageIndex, so changing this text renames the
    /// per-stage events too.
    /// </summary>
    public static readonly string LevelStart = "level_start";
    public static readonly string LevelComplete = "level_complete";
    public static readonly string GameStart = "game_start";
    public static readonly string GameEnd = "game_end";
    public static readonly string DlVersion = "dl_version";
    public static readonly string RemoteSetting = "remote_setting";
    public static readonly string WatchInterstitial = "watch_interstitial";
    public static readonly string WatchReward = "watch_reward";
    public static readonly string GetSkin = "get_skin";

    /// <summary>level_start_12 for stage index 12.</summary>
    public static string LevelStartWithStageIndex(int stageIndex) => LevelStart + "_" + stageIndex.ToString(CultureInfo.InvariantCulture);
}
