using Engine;

namespace Pemlib;

public static class FloatExtension
{
    /// <summary>The value times the current time scale (waits that stretch with slow motion).</summary>
    public static float WithTimeScale(this float self) => self * Time.TimeScale;
}
