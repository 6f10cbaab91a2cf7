using Engine;
using Services.Haptics;

namespace HapticPlugin;

/// <summary>Thin wrapper over the platform's haptic device, with its own master switch.</summary>
public static class HapticManager
{
    public enum NotificationFeedback
    {
        Success = 0,
        Warning = 1,
        Error = 2,
    }

    public enum ImpactFeedback
    {
        Light = 0,
        Midium = 1,
        Heavy = 2,
    }

    public static bool isVibrateOn = true;

    /// <summary>The running game's device; the desktop one (which only records) unless the program sets another.</summary>
    public static IHapticDevice Device
    {
        get => EngineContext.Current.GetService<IHapticDevice>(static _ => new DesktopHapticDevice());
        set => EngineContext.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void Notification(NotificationFeedback feedback)
    {
        if (isVibrateOn) Device.Notification((HapticNotification)(int)feedback);
    }

    public static void Impact(ImpactFeedback feedback)
    {
        if (isVibrateOn) Device.Impact((HapticImpact)(int)feedback);
    }

    public static void Selection()
    {
        if (isVibrateOn) Device.Selection();
    }

    public static bool IsSupport() => true;
}
