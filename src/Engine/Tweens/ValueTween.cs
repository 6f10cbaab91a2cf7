namespace Engine.Tweens;

/// <summary>
/// A tween of one value through a getter and a setter: the start value is read when the tween starts, and
/// every evaluation writes start + (end − start) × ease(progress).
/// </summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T, T>? _snap;
    T _start = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T>? snap = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is 0 seconds or more");
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _snap = snap;
        End = end;
        Duration = duration;
    }

    public T StartValue => _start;
    public T End { get; }

    /// <summary>Set the start value instead of reading it when the tween starts.</summary>
    internal bool HasFixedStart { get; private set; }

    internal void FixStart(T from)
    {
        _start = from;
        HasFixedStart = true;
    }

    protected override void Startup()
    {
        if (!HasFixedStart) _start = _getter();
    }

    internal override void Apply(float fraction, int loop, bool newLoop)
    {
        var eased = fraction >= 1f ? 1f : fraction <= 0f ? 0f : Easing.Evaluate(Ease, fraction);
        var value = _lerp(_start, End, eased);
        if (_snap is not null) value = _snap(value);
        _setter(value);
    }
}
