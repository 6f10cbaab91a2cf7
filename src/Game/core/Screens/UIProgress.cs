/*
 * Callers set a target, and the per-frame update moves the current value and the image's fill
 * towards it; the immediate variant sets both values together, so no easing follows.
 */
using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>A filled bar that approaches its target exponentially: 4 × the frame time of the way each frame.</summary>
public sealed class UIProgress : Component
{
    const float Speed = 4f;
    [SerializeField] Image? _mBarImage = null;

    float _mTargetProgress;
    float _mCurrentProgress;

    public float TargetProgress => _mTargetProgress;

    public float CurrentProgress => _mCurrentProgress;

    protected override void OnCreate() => SetFill(0f);

    protected override void OnUpdate()
    {
        // Easing by shares only creeps up on the target, so a tiny remaining gap counts as arrived
        // and the fill is no longer written.
        if (Close(_mCurrentProgress, _mTargetProgress)) return;
        // At 60 frames a second the share is 4/60, about 0.067: from 0 towards 1 the bar goes to
        // 0.067, then 0.129. A frame of 0.25 s or longer is clamped to 1 and lands on the target
        // instead of overshooting.
        _mCurrentProgress = Mathf.Lerp(_mCurrentProgress, _mTargetProgress, Mathf.Clamp01(Speed * Time.DeltaTime));
        SetFill(_mCurrentProgress);
    }

    public void SetProgress(float progress) => _mTargetProgress = progress;

    public void SetProgressImmediately(float progress)
    {
        _mTargetProgress = progress;
        _mCurrentProgress = progress;
        SetFill(progress);
    }

    void SetFill(float value)
    {
        if (_mBarImage is not null) _mBarImage.FillAmount = value;
    }

    /// <summary>Equal within a millionth of the larger magnitude.</summary>
    static bool Close(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
