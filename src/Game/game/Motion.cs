using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace App.Tarsk;

/// <summary>
/// Small timed moves run as routines on their component: stopping the routine leaves the value where it is,
/// and they end with their object. Eased out-quad, the usual default of tweens.
/// </summary>
internal static class Motion
{
    public static IEnumerator RotateTo(Transform t, Quaternion target, float duration, Action? then = null)
    {
        var from = t.Rotation;
        return Over(duration, k => t.Rotation = Quaternion.Slerp(from, target, k), then);
    }

    public static IEnumerator MoveTo(Transform t, Vector3 target, float duration, Action? then = null)
    {
        var from = t.Position;
        return Over(duration, k => t.Position = Vector3.Lerp(from, target, k), then);
    }

    /// <summary>Calls <paramref name="apply"/> each frame with the eased fraction of <paramref name="duration"/> gone.</summary>
    static IEnumerator Over(float duration, Action<float> apply, Action? then)
    {
        for (var elapsed = 0f; elapsed < duration;)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            apply(Easing.Evaluate(Ease.OutQuad, Mathf.Clamp01(elapsed / duration)));
        }
        then?.Invoke();
    }
}
