namespace Services.Haptics;

/// <summary>The platform's haptic feedback: one entry per kind, each returning at once.</summary>
public interface IHapticDevice
{
    void Notification(HapticNotification kind);

    void Impact(HapticImpact strength);

    void Selection();

    bool IsSupported { get; }
}
