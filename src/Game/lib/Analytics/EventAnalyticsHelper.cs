using Engine;

namespace Pemlib;

/// <summary>The event-analytics service, which this game does not connect: only the screen name reaches the log.</summary>
public static class EventAnalyticsHelper
{
    public static void Initialize()
    {
    }

    public static void SetUserProperty(string name, string value)
    {
    }

    public static void StartGame(int stageNo)
    {
    }

    public static void SendEvent(string name, string? key, object? value)
    {
    }

    public static void SendEvent(string name, string[] keys, object?[] values)
    {
    }

    public static void SetScreen(string screenName) => Log.Info("EventAnalytics ==== SetScreen: " + screenName);
}
