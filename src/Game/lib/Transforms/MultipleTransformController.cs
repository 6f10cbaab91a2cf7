using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Pemlib;

/// <summary>
/// A few recorded poses (doors, lids, gates) and the moves between them: at once, or as tweens over a duration
/// with one ease, reporting the end through a callback. Each call is independent; nothing stops a running one.
/// </summary>
public sealed class MultipleTransformController : Component
{
    [SerializeField] List<TransformData> _mListTransformData = [];
    public IgnoreTransformAxis IgnoreAngle;
    Ease _mEase;
    bool _mAlreadySetEase;

    public int Count => _mListTransformData?.Count ?? 0;

    public Ease CurrentEase => _mEase;

    protected override void OnCreate()
    {
        if (!_mAlreadySetEase) _mEase = Tweens.DefaultEase;
    }

    public void SetEase(Ease ease)
    {
        _mEase = ease;
        _mAlreadySetEase = true;
    }

    public Vector3 GetLocalPosition(int index) => _mListTransformData[index].LocalPosition;

    /// <summary>The pose's angles with each ignored axis taken from the object's current angle.</summary>
    public Vector3 GetLocalAngles(int index)
    {
        var pose = _mListTransformData[index].LocalEulerAngles;
        var current = Transform.LocalEulerAngles;
        return new Vector3(IgnoreAngle.x ? current.X : pose.X, IgnoreAngle.y ? current.Y : pose.Y, IgnoreAngle.z ? current.Z : pose.Z);
    }

    public Vector3 GetLocalScale(int index) => _mListTransformData[index].LocalScales;

    public void SetTransform(int index, Transform t)
    {
        _mListTransformData ??= [];
        _mListTransformData[index] = new TransformData(t.LocalPosition, t.LocalEulerAngles, t.LocalScale);
    }

    public void Move(int n, float duration, Action? callback = null) =>
        Run(n, callback, seq => seq.Append(MoveTween(n, duration)));

    public void Rotation(int n, float duration, Action? callback = null) =>
        Run(n, callback, seq => seq.Append(RotationTween(n, duration)));

    public void Scale(int n, float duration, Action? callback = null) =>
        Run(n, callback, seq => seq.Append(ScaleTween(n, duration)));

    public void All(int n, float duration, Action? callback = null) =>
        Run(n, callback, seq => seq.Append(MoveTween(n, duration)).Join(RotationTween(n, duration)).Join(ScaleTween(n, duration)));

    public void MoveImmediately(int n) => Transform.LocalPosition = GetLocalPosition(n);

    public void RotationImmediately(int n) => Transform.LocalEulerAngles = GetLocalAngles(n);

    public void ScaleImmediately(int n) => Transform.LocalScale = GetLocalScale(n);

    public void AllImmediately(int n)
    {
        MoveImmediately(n);
        RotationImmediately(n);
        ScaleImmediately(n);
    }

    /// <summary>A pose past the end moves nothing and reports at once; a negative one is the caller's error.</summary>
    void Run(int n, Action? callback, Action<Sequence> build)
    {
        if (n >= Count)
        {
            callback?.Invoke();
            return;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        var seq = Tween.Sequence().SetTarget(Transform);
        build(seq);
        if (callback is not null) seq.AppendCallback(callback);
    }

    Tween MoveTween(int n, float duration) => Transform.TweenLocalMove(GetLocalPosition(n), duration, snapping: false).SetEase(_mEase);

    Tween RotationTween(int n, float duration) => Transform.TweenLocalRotate(GetLocalAngles(n), duration, RotateMode.Fast).SetEase(_mEase);

    Tween ScaleTween(int n, float duration) => Transform.TweenScale(GetLocalScale(n), duration).SetEase(_mEase);
}
