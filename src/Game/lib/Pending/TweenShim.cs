using System.Collections;
using System.Numerics;
using Engine;

// Stand-in for the engine's tweens, which are still being written on another branch: value tweens as routines of
// their owner, in scaled time, eased out-quad. Delete this file when the tweens land and use them instead.
namespace Pemlib.Pending;

public static class TweenShim
{
    public static void FloatTo(Component owner, float from, float to, float duration, Action<float> set, Action? onComplete = null) =>
        owner.StartRoutine(Run(from, to, duration, set, onComplete));

    /// <summary>Scale to 0, wait, grow to 1.2 in 0.2 s × time scale, settle to 1 in 0.05 s × time scale, then call back.</summary>
    public static void PopIn(Component owner, Transform rect, float delay, Action? callback)
    {
        rect.LocalScale = Vector3.Zero;
        owner.StartRoutine(PopInRoutine(rect, delay, callback));
    }

    static IEnumerator PopInRoutine(Transform rect, float delay, Action? callback)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var ts = Time.TimeScale;
        yield return Run(0f, 1.2f, 0.2f * ts, s => rect.LocalScale = new Vector3(s, s, s), null);
        yield return Run(1.2f, 1f, 0.05f * ts, s => rect.LocalScale = new Vector3(s, s, s), null);
        callback?.Invoke();
    }

    static IEnumerator Run(float from, float to, float duration, Action<float> set, Action? onComplete)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var t = Math.Min(elapsed / duration, 1f);
            var eased = 1f - (1f - t) * (1f - t);
            set(from + (to - from) * eased);
        }
        set(to);
        onComplete?.Invoke();
    }
}
