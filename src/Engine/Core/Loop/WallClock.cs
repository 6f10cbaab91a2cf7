using System.Diagnostics;

namespace Engine;

/// <summary>Where real time comes from; tests hand in a manual one.</summary>
public interface IWallClock
{
    /// <summary>Seconds on a monotonic clock.</summary>
    double Seconds { get; }
}

public sealed class SystemWallClock : IWallClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualWallClock : IWallClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}
