using System.Numerics;

namespace Engine.Tweens;

/// <summary>Ways to make tweens from a getter and a setter.</summary>
public abstract partial class Tween
{
    /// <summary>Starts a tween of a float from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Launch(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Launch(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Launch(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Launch(new ValueTween<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>A shortest-path rotation from the current value to <paramref name="end"/>.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Launch(new ValueTween<Quaternion>(getter, setter, end, duration, static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t))));

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> at every step.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var tween = new ValueTween<float>(() => from, onValue, to, duration, static (a, b, t) => a + (b - a) * t);
        tween.FixStart(from);
        return Launch(tween);
    }

    /// <summary>A new empty sequence that starts now; add to it in the same frame.</summary>
    public static Sequence Sequence()
    {
        var runner = TweenRunner.Current;
        var s = new Sequence();
        s.Launch(runner);
        return s;
    }

    internal static T Launch<T>(T tween) where T : Tween
    {
        var runner = TweenRunner.Current;
        if (tween.Ease == Ease.Unset) tween.Ease = runner.DefaultEase;
        tween.Launch(runner);
        return tween;
    }

    /// <summary>Colour channels move straight, without the overshoot clamp (an OutBack colour may overshoot).</summary>
    static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
