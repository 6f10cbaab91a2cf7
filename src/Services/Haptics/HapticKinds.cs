/*
 * Notification kinds and impact strengths; DesktopHapticDevice records their names as text.
 */
namespace Services.Haptics;

public enum HapticNotification
{
    Success = 0,
    Warning = 1,
    Error = 2,
}

public enum HapticImpact
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
