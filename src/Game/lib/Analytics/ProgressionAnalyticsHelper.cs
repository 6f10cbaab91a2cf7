using System.Globalization;
using Services.Analytics;

namespace Pemlib;

/// <summary>The progression-analytics service: progression events, design events and custom dimensions.</summary>
public static class ProgressionAnalyticsHelper
{
    /// <summary>Parameter keys that, when present, become part of every design event's name; none in this game.</summary>
    public static string[] SubCategoryPriority = [];

    public static void Initialize() => AnalyticsServices.Progression.Initialize();

    /// <summary>The A/B test name goes to dimension 1, user information to 2, anything else to 3.</summary>
    public static void AddCustomDimension(string key, AnalyticsManager.kCustomDimensionType dimensionType)
    {
        var slot = dimensionType switch
        {
            AnalyticsManager.kCustomDimensionType.ABTestName => 1,
            AnalyticsManager.kCustomDimensionType.UserInfo => 2,
            _ => 3,
        };
        AnalyticsServices.Progression.SetCustomDimension(slot, key);
    }

    public static void StartGame(int stageNo)
    {
        AnalyticsServices.Progression.AddProgressionEvent(ProgressionStatus.Start, "game");
        AnalyticsServices.Progression.AddProgressionEvent(ProgressionStatus.Start, Stage(stageNo));
    }

    public static void FinishGame(int score) => AnalyticsServices.Progression.AddProgressionEvent(ProgressionStatus.Complete, "game", score);

    public static void ClearGame(int stageNo, int score) => AnalyticsServices.Progression.AddProgressionEvent(ProgressionStatus.Complete, Stage(stageNo), score);

    public static void FailGame(int stageNo) => AnalyticsServices.Progression.AddProgressionEvent(ProgressionStatus.Fail, Stage(stageNo));

    /// <summary>
    /// One design event per pair, named event:key_value (game_start:level_index_5), in pair order; with no pairs,
    /// one event with the bare name. A key of <see cref="SubCategoryPriority"/> found among the pairs joins the
    /// name instead of being an event of its own.
    /// </summary>
    public static void SendDesignEvent(string name, string[] keys, object?[] values)
    {
        var p = -1;
        foreach (var priority in SubCategoryPriority)
        {
            p = Array.IndexOf(keys, priority);
            if (p < 0) continue;
            name = Pair(name, keys[p], values[p]);
            break;
        }
        var service = AnalyticsServices.Progression;
        if (keys.Length == 0)
        {
            service.AddDesignEvent(name);
            return;
        }
        for (var j = 0; j < keys.Length; j++)
            if (j != p) service.AddDesignEvent(Pair(name, keys[j], values[j]));
    }

    static string Pair(string name, string key, object? value) => name + ":" + key + "_" + AnalyticsValueText.Of(value);

    static string Stage(int stageNo) => "stage" + stageNo.ToString(CultureInfo.InvariantCulture);
}
