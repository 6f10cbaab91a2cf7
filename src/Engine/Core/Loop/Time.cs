namespace Engine;

/// <summary>Time of the running game (seconds). Game logic reads these, never the system clock.</summary>
public static class Time
{
    static TimeState S => EngineContext.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <summary>Real seconds each frame counts as, whatever it took (0: as long as it took).</summary>
    public static float CaptureDeltaTime
    {
        get => S.CaptureDeltaTime;
        set => S.CaptureDeltaTime = value;
    }

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Now => (float)S.Now;
    public static float UnscaledNow => (float)S.UnscaledNow;

    /// <summary>Seconds of the wall clock since the game started.</summary>
    public static float RealtimeSinceStartup => (float)EngineContext.Current.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
    public static int PhysicsStepsThisFrame => S.PhysicsStepsThisFrame;
}
