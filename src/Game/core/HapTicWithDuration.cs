namespace App.Core;

/// <summary>Holds the kinds of feedback a haptic ticker can repeat.</summary>
public static class HapTicWithDuration
{
    public enum kType
    {
        Success = 0,
        Warning = 1,
        Error = 2,
        Light = 3,
        Medium = 4,
        Heavy = 5,
        Selection = 6,
    }
}
