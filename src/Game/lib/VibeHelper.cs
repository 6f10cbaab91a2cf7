/*
 * Gates haptic feedback behind one on/off value held by the shared instance that Singleton creates
 * on first use. Setup has to run first: until then the value reads as false, so feedback calls do
 * nothing and SetEnable and Toggle are dropped.
 */
using HapticPlugin;
using R3;

namespace Pemlib;

/// <summary>The vibration setting: an observable switch, and one call per kind of feedback, silent while off.</summary>
public sealed class VibeHelper : Singleton<VibeHelper>
{
    ReactiveProperty<bool>? _mEnable;

    public void Setup(bool initialValue)
    {
        // Subscribers stay with the old property, so after a second Setup they must subscribe to
        // ObservableEnable again.
        _mEnable?.Dispose();
        _mEnable = new ReactiveProperty<bool>(initialValue);
    }

    /// <summary>The current value at once, then changes. Empty before Setup.</summary>
    public Observable<bool> ObservableEnable => _mEnable ?? Observable.Empty<bool>();

    public static bool GetEnable() => I._mEnable?.Value ?? false;

    public static void SetEnable(bool flg)
    {
        // Assigning the value already held notifies nobody, because ReactiveProperty publishes
        // only on a difference.
        if (I._mEnable is { } enable) enable.Value = flg;
    }

    public static void Toggle()
    {
        if (I._mEnable is { } enable) enable.Value = !enable.Value;
    }

    public static void Heavy()
    {
        if (GetEnable()) HapticManager.Impact(HapticManager.ImpactFeedback.Heavy);
    }

    public static void Midium()
    {
        if (GetEnable()) HapticManager.Impact(HapticManager.ImpactFeedback.Midium);
    }

    public static void Light()
    {
        if (GetEnable()) HapticManager.Impact(HapticManager.ImpactFeedback.Light);
    }

    public static void Success()
    {
        // The switch is read at call time, so turning it off affects later calls only.
        if (GetEnable()) HapticManager.Notification(HapticManager.NotificationFeedback.Success);
    }

    public static void Error()
    {
        if (GetEnable()) HapticManager.Notification(HapticManager.NotificationFeedback.Error);
    }

    public static void Warning()
    {
        if (GetEnable()) HapticManager.Notification(HapticManager.NotificationFeedback.Warning);
    }

    public static void Selection()
    {
        if (GetEnable()) HapticManager.Selection();
    }
}
