namespace Services.Haptics;

/// <summary>
/// A desktop has no vibration motor: this device only remembers what it was asked, so tests and the
/// scripted-play log can show the feedback the game would have given.
/// </summary>
public sealed class DesktopHapticDevice : IHapticDevice
{
    readonly List<HapticRequest> _requests = new();

    public IReadOnlyList<HapticRequest> Requests => _requests;

    public bool IsSupported => true;

    public void Notification(HapticNotification kind) => _requests.Add(new HapticRequest("notification", kind.ToString()));

    public void Impact(HapticImpact strength) => _requests.Add(new HapticRequest("impact", strength.ToString()));

    public void Selection() => _requests.Add(new HapticRequest("selection", ""));

    public void Clear() => _requests.Clear();
}
