/*
 * Create hangs a new object carrying the ticker under the given parent, and setting Type picks the
 * callback from a table shared by all tickers. From then on the frame update does the work, adding
 * up time and firing that callback. Resume, Pause and Restart only change the state it reads.
 */
using Engine;
using HapticPlugin;
using Pemlib;

namespace App.Core;

/// <summary>
/// Repeats one kind of feedback every interval of scaled time while it runs (at most once a frame). Silent, and
/// not counting time, while the vibration setting is off. Lives and dies with its parent.
/// </summary>
public sealed class HapTicWithInterval : Component
{
    static Action[]? s_actions;

    bool _mIsPlay;
    float _mElapsedTime;
    float _mInterval;
    Action? _mHapticCallback;

    public static HapTicWithInterval Create(HapTicWithDuration.kType type, float interval, Transform parent, bool autoPlay)
    {
        var obj = new SceneObject("HapTicWithInterval", parent);
        var ticker = obj.AddComponent<HapTicWithInterval>();
        ticker.Type = type;
        ticker._mInterval = interval;
        ticker._mIsPlay = autoPlay;
        return ticker;
    }

    public HapTicWithDuration.kType Type
    {
        set
        {
            var actions = s_actions ??= MakeActions();
            var i = (int)value;
            // A value outside the table keeps the previous callback; with none set, the ticker
            // counts but fires nothing.
            if (i >= 0 && i < actions.Length) _mHapticCallback = actions[i];
        }
    }

    public bool IsPlaying => _mIsPlay;

    public float ElapsedTime => _mElapsedTime;

    /// <summary>
    /// The order must match the numbers of kType, which index this array: Light = 3 picks the
    /// fourth entry.
    /// </summary>
    static Action[] MakeActions() =>
    [
        () => HapticManager.Notification(HapticManager.NotificationFeedback.Success),
        () => HapticManager.Notification(HapticManager.NotificationFeedback.Warning),
        () => HapticManager.Notification(HapticManager.NotificationFeedback.Error),
        () => HapticManager.Impact(HapticManager.ImpactFeedback.Light),
        () => HapticManager.Impact(HapticManager.ImpactFeedback.Midium),
        () => HapticManager.Impact(HapticManager.ImpactFeedback.Heavy),
        HapticManager.Selection,
    ];

    public void Resume() => _mIsPlay = true;

    /// <summary>
    /// Elapsed time is kept, so Resume finishes the interval already begun.
    /// </summary>
    public void Pause() => _mIsPlay = false;

    public void Restart()
    {
        _mIsPlay = true;
        _mElapsedTime = 0f;
    }

    public void Dispose() => Destroy(SceneObject);

    protected override void OnUpdate()
    {
        if (!VibeHelper.GetEnable() || !_mIsPlay) return;
        _mElapsedTime += Time.DeltaTime;
        if (_mElapsedTime < _mInterval) return;
        _mHapticCallback?.Invoke();
        // Overshoot is dropped: with interval 0.1 and frames of 0.04 it fires at 0.12, every third
        // frame.
        _mElapsedTime = 0f;
    }
}
