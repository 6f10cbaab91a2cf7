using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Pemlib;

/// <summary>Half-second position shakes that fade out and end where they began.</summary>
public static class Shaker
{
    const float Duration = 0.5f;
    const int Vibrato = 10;
    const float Randomness = 90f;

    /// <summary>Shakes on x and y.</summary>
    public static Sequence Execute(Transform t, float strong, Action? callback = null) =>
        Shake(t, new Vector3(strong, strong, 0), callback);

    /// <summary>Shakes on x and z; y stays still.</summary>
    public static Sequence ExecuteFixY(Transform t, float strong, Action? callback = null) =>
        Shake(t, new Vector3(strong, 0, strong), callback);

    static Sequence Shake(Transform t, Vector3 strength, Action? callback)
    {
        var seq = Tween.Sequence();
        seq.Append(t.TweenShakePosition(Duration, strength, Vibrato, Randomness, fadeOut: true, snapping: false));
        if (callback is not null) seq.AppendCallback(callback);
        return seq;
    }
}
