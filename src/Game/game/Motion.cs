using System.Collections;
using System.Numerics;
using Engine;

namespace App.Tarsk;

/// <summary>
/// Small timed moves run as routines on their component: stopping the routine leaves the value where it is,
/// and they end with their object. Eased out-quad, the usual default of tweens.
/// </summary>
internal static class Motion
{
    public static float EaseOutQuad(float t) => 1f - (1f - t) * (1f - t);

    public static IEnumerator RotateTo(Transform t, Quaternion target, float duration, Action? then = null)
    {
        var from = t.Rotation;
        for (var elapsed = 0f; elapsed < duration;)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            t.Rotation = Quaternion.Slerp(from, target, EaseOutQuad(Mathf.Clamp01(elapsed / duration)));
        }
        then?.Invoke();
    }

    public static IEnumerator MoveTo(Transform t, Vector3 target, float duration, Action? then = null)
    {
        var from = t.Position;
        for (var elapsed = 0f; elapsed < duration;)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            t.Position = Vector3.Lerp(from, target, EaseOutQuad(Mathf.Clamp01(elapsed / duration)));
        }
        then?.Invoke();
    }
}
