namespace Pemlib;

/// <summary>The engine vendor's analytics: custom events with a parameter dictionary. Its game hooks take no part here.</summary>
public static class EngineAnalyticsHelper
{
    public static void StartGame(int stageNo)
    {
    }

    public static void FinishGame(int score)
    {
    }

    public static void ClearGame(int stageNo, int score)
    {
    }

    public static void FailGame(int stageNo)
    {
    }

    public static void QuitGame(int stageNo)
    {
    }

    /// <summary>A custom event with the one pair, or with the name alone when the key or the value is missing.</summary>
    public static void SendEvent(string name, string? key, object? value)
    {
        if (key is null || value is null) AnalyticsServices.Engine.CustomEvent(name);
        else AnalyticsServices.Engine.CustomEvent(name, new Dictionary<string, object?> { [key] = value });
    }

    /// <summary>One custom event with the pairs in order; a key that repeats keeps its last value.</summary>
    public static void SendEvent(string name, string[] keys, object?[] values)
    {
        var parameters = new Dictionary<string, object?>(keys.Length);
        for (var i = 0; i < keys.Length; i++) parameters[keys[i]] = values[i];
        AnalyticsServices.Engine.CustomEvent(name, parameters);
    }
}
