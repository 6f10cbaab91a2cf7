namespace Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner, RoutineScheduler? scheduler)
    {
        Owner = owner;
        Scheduler = scheduler;
    }

    public Component? Owner { get; }
    internal RoutineScheduler? Scheduler { get; }

    /// <summary>False once it finished, was stopped, or died with its object.</summary>
    public bool IsRunning { get; internal set; }

    public void Stop() => Scheduler?.Stop(this);

    internal static RoutineHandle Dead() => new(null, null);
}
