using System.Collections;
using Engine;

namespace Pemlib;

public static class ComponentExtensions
{
    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time, as a routine of
    /// <paramref name="component"/>: it dies silently with the component's object. A delay of 0 still waits a frame.
    /// </summary>
    public static void CallAfter(this Component component, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        component.StartRoutine(DelayMethod(delay, () => action()));
    }

    public static IEnumerator DelayMethod(float waitTime, Action action)
    {
        var startFrame = Time.FrameCount;
        yield return new WaitForSeconds(waitTime);
        // A zero wait started inside an update would otherwise finish in the same frame.
        if (Time.FrameCount == startFrame) yield return null;
        action();
    }
}
