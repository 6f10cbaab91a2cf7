/*
 * Queues two scale tweens, then the optional callback, on one sequence that the caller gets back;
 * the starting scale isn't set here, so growth begins from the current one.
 */
using Engine;
using Engine.Tweens;

namespace Pemlib;

/// <summary>Pops a transform in: scale 1.2 in 0.2 s, then 1 in 0.05 s.</summary>
public static class ScaleAppear
{
    public static Sequence Execute(Transform t, Action? callback = null)
    {
        var seq = Tween.Sequence();
        seq.Append(t.TweenScale(1.2f, 0.2f));
        seq.Append(t.TweenScale(1f, 0.05f));
        if (callback is not null) seq.AppendCallback(callback);
        return seq;
    }

    public static Sequence Execute(RectTransform t, Action? callback = null) => Execute((Transform)t, callback);
}
