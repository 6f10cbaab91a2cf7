namespace Services.Haptics;

/// <summary>
/// A desktop has no vibration motor: this device only remembers what it was asked, so tests and the
/// scripted-play log can show the feedback the game would have given. It keeps the latest <see cref="Kept"/>
/// requests: a long session asks for thousands.
/// </summary>
public sealed class DesktopHapticDevice : IHapticDevice
{
    public const int Kept = 1024;

    readonly List<HapticRequest> _requests = new();

    /// <summary>The latest requests, oldest first.</summary>
    public IReadOnlyList<HapticRequest> Requests => _requests;

    public bool IsSupported => true;

    public void Notification(HapticNotification kind) => Add(new HapticRequest("notification", kind.ToString()));

    public void Impact(HapticImpact strength) => Add(new HapticRequest("impact", strength.ToString()));

    public void Selection() => Add(new HapticRequest("selection", ""));

    public void Clear() => _requests.Clear();

    void Add(HapticRequest request)
    {
        if (_requests.Count == Kept) _requests.RemoveAt(0);
        _requests.Add(request);
    }
}
