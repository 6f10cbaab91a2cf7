using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Pemlib;

/// <summary>The screens' pop-in: from nothing to a little too big, then to full size.</summary>
public static class PopIn
{
    /// <summary>
    /// Scale <paramref name="rect"/> to 0; after <paramref name="delay"/> grow to 1.2 over 0.2 s × the time scale,
    /// settle to 1 over 0.05 s × the time scale, then call back.
    /// </summary>
    public static Sequence ScaleSequence(Transform rect, float delay, Action? callback)
    {
        rect.LocalScale = Vector3.Zero;
        var ts = Time.TimeScale;
        var sequence = Tween.Sequence();
        if (delay > 0f) sequence.AppendInterval(delay);
        sequence.Append(rect.TweenScale(1.2f, 0.2f * ts));
        sequence.Append(rect.TweenScale(1f, 0.05f * ts));
        if (callback is not null) sequence.AppendCallback(callback);
        return sequence;
    }
}
