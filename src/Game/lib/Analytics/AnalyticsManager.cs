using System.Text;
using Engine;

namespace Pemlib;

/// <summary>
/// The one place game code reports analytics to. Each event fans out to the services the game carries: the engine
/// vendor's analytics gets every event, the progression analytics gets the array form as design events, and the
/// event-analytics wrapper (not connected in this game) the single form. Keeps the stack of screen names.
/// </summary>
public sealed class AnalyticsManager : SceneSingleton<AnalyticsManager>
{
    public enum kCustomDimensionType
    {
        ABTestName = 0,
        UserInfo = 1,
        Other = 2,
    }

    const string LogPrefix = "AnalyticsManager ==== SendEvent: ";

    bool _mAlreadySetup;
    readonly List<string> _mScreenNames = new();

    /// <summary>The screen names from the bottom of the stack to its top.</summary>
    public IReadOnlyList<string> ScreenNames => _mScreenNames;

    public override void Setup()
    {
        base.Setup();
        if (_mAlreadySetup) return;
        ProgressionAnalyticsHelper.Initialize();
        _mAlreadySetup = true;
    }

    /// <summary>An event with at most one parameter, to the engine vendor's analytics (and the event-analytics wrapper).</summary>
    public void SendEvent(string name, string? key, object? value)
    {
        EngineAnalyticsHelper.SendEvent(name, key, value);
        EventAnalyticsHelper.SendEvent(name, key, value);
        Log.Info(LogPrefix + name + "/" + key + "/" + AnalyticsValueText.Of(value));
    }

    /// <summary>
    /// An event with parallel keys and values, to the engine vendor's analytics and, as design events, to the
    /// progression analytics. Arrays of different lengths drop the event: nothing is sent and nothing logged.
    /// </summary>
    public void SendEvent(string name, string[] keys, object?[] values)
    {
        if (keys is null || values is null)
        {
            Log.Error($"AnalyticsManager: the event \"{name}\" came without its keys or values; not sent");
            return;
        }
        if (keys.Length != values.Length) return;
        var line = new StringBuilder(LogPrefix).Append(name);
        for (var i = 0; i < keys.Length; i++) line.Append("/ ").Append(keys[i]).Append(':').Append(AnalyticsValueText.Of(values[i]));
        // One write for the whole fan-out: a stage start costs the frame one commit, not six.
        using (AnalyticsServices.Transport.Together())
        {
            EngineAnalyticsHelper.SendEvent(name, keys, values);
            ProgressionAnalyticsHelper.SendDesignEvent(name, keys, values);
        }
        Log.Info(line.ToString());
    }

    public void AddCustomDimension(string key, kCustomDimensionType dimensionType) => ProgressionAnalyticsHelper.AddCustomDimension(key, dimensionType);

    public void StartGame(int stageNo) => ProgressionAnalyticsHelper.StartGame(stageNo);

    public void FinishGame(int score) => ProgressionAnalyticsHelper.FinishGame(score);

    public void ClearGame(int stageNo, int score) => ProgressionAnalyticsHelper.ClearGame(stageNo, score);

    public void FailGame(int stageNo) => ProgressionAnalyticsHelper.FailGame(stageNo);

    public void QuitGame(int stageNo)
    {
    }

    public void SetUserProperty(string name, string value)
    {
    }

    /// <summary>Starts the stack afresh with one name.</summary>
    public void SetScreenName(string screenName)
    {
        _mScreenNames.Clear();
        _mScreenNames.Add(screenName);
        EventAnalyticsHelper.SetScreen(screenName);
    }

    public void PushScreenName(string screenName)
    {
        _mScreenNames.Add(screenName);
        EventAnalyticsHelper.SetScreen(screenName);
    }

    /// <summary>Back to the screen below; the bottom name is never popped.</summary>
    public void PopScreenName()
    {
        if (_mScreenNames.Count < 2) return;
        _mScreenNames.Pop();
        EventAnalyticsHelper.SetScreen(_mScreenNames.Last());
    }

    public void ReplaceScreenName(string screenName)
    {
        if (!_mScreenNames.Empty()) _mScreenNames.Pop();
        _mScreenNames.Add(screenName);
        EventAnalyticsHelper.SetScreen(screenName);
    }
}
