using Engine;

namespace Services.Analytics;

/// <summary>The limits the services server holds names to; a name outside them is the caller's mistake, logged and dropped.</summary>
public static class AnalyticsNames
{
    public const int MaxNameLength = 256;
    public const int MaxKeyLength = 64;

    public static bool Check(string? name, string what)
    {
        if (!string.IsNullOrEmpty(name) && name.Length <= MaxNameLength) return true;
        Log.Error($"Analytics: a {what} needs a name of 1 to {MaxNameLength} characters, not \"{Clip(name)}\"; not sent");
        return false;
    }

    public static bool CheckKey(string? key, string eventName)
    {
        if (!string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength) return true;
        Log.Error($"Analytics: the event \"{Clip(eventName)}\" has a parameter key \"{Clip(key)}\" (1 to {MaxKeyLength} characters); not sent");
        return false;
    }

    /// <summary>A text cut short for a log line.</summary>
    public static string Clip(string? text, int max = 60) => text is null ? "" : text.Length <= max ? text : text[..max] + "…";
}
