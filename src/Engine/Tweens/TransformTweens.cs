using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens of a transform. Each is bound to the transform and dies with its object.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Bind(t, new ValueTween<Vector3>(() => t.Position, v => t.Position = v, end, duration, LerpV3, snapping ? Snap : null));

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Bind(t, new ValueTween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, LerpV3, snapping ? Snap : null));

    public static ValueTween<float> TweenMoveX(this Transform t, float end, float duration) =>
        Bind(t, new ValueTween<float>(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration, LerpF));

    public static ValueTween<float> TweenMoveY(this Transform t, float end, float duration) =>
        Bind(t, new ValueTween<float>(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration, LerpF));

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Bind(t, new ValueTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, end, duration, LerpV3));

    /// <summary>Uniform scale to <paramref name="end"/> on every axis.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>The world rotation to the Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.TweenRotate(Rotations.Euler(endEuler), duration)
            : Bind(t, new ValueTween<Vector3>(() => t.EulerAngles, v => t.Rotation = Rotations.Euler(v), endEuler, duration, LerpV3));

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.TweenLocalRotate(Rotations.Euler(endEuler), duration)
            : Bind(t, new ValueTween<Vector3>(() => t.LocalEulerAngles, v => t.LocalRotation = Rotations.Euler(v), endEuler, duration, LerpV3));

    /// <summary>The world rotation to <paramref name="end"/> the shortest way.</summary>
    public static ValueTween<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Bind(t, new ValueTween<Quaternion>(() => t.Rotation, q => t.Rotation = q, end, duration, Slerp));

    public static ValueTween<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Bind(t, new ValueTween<Quaternion>(() => t.LocalRotation, q => t.LocalRotation = q, end, duration, Slerp));

    /// <summary>
    /// Shakes the local position around where it is when the tween starts and ends there. <paramref name="strength"/>
    /// is per axis (0 keeps an axis still), <paramref name="vibrato"/> shakes per second, <paramref name="randomness"/>
    /// how far (0..180°) each shake turns away from the opposite of the last one.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Bind(t, new ShakeTween(() => t.LocalPosition, v => t.LocalPosition = v, duration,
            random => ShakeTween.ShakeOffsets(random, duration, strength, vibrato, randomness, fadeOut), snapping));

    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut, snapping);

    /// <summary>Punches the scale out by <paramref name="punch"/> and lets it spring back to where it was.</summary>
    public static ShakeTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(t, new ShakeTween(() => t.LocalScale, v => t.LocalScale = v, duration,
            _ => ShakeTween.PunchOffsets(punch, duration, vibrato, elasticity), false));

    /// <summary>A rect transform's anchored position.</summary>
    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Bind(t, new ValueTween<Vector2>(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration, static (a, b, k) => a + (b - a) * k));

    static T Bind<T>(Transform t, T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(t);
        tween.AddTarget(t);
        return Tween.Launch(tween);
    }

    static Vector3 LerpV3(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
    static float LerpF(float a, float b, float k) => a + (b - a) * k;
    static Quaternion Slerp(Quaternion a, Quaternion b, float k) => Quaternion.Normalize(Quaternion.Slerp(a, b, k));
    static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
