namespace Engine;

/// <summary>Game time of one running game. Scaled time stops at a time scale of 0 and runs double at 2.</summary>
public sealed class TimeState
{
    float _timeScale = 1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The largest scaled delta one frame may advance, so a stall does not run hundreds of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    float _captureDeltaTime;

    /// <summary>
    /// Above 0, every frame advances the game by exactly this many real seconds, however long it really took, so
    /// scripted play sees the same frames on a slow window as in a headless run (the game then runs slower than the
    /// clock when the machine lags). 0, the default, follows the clock.
    /// </summary>
    public float CaptureDeltaTime
    {
        get => _captureDeltaTime;
        set => _captureDeltaTime = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "capture delta must be 0 or more");
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
    }

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double Now { get; internal set; }
    public double UnscaledNow { get; internal set; }
    public double FixedNow { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed physics steps the last frame ran (0 while paused or when the frame was shorter than a step).</summary>
    public int PhysicsStepsThisFrame { get; internal set; }
    internal double Accumulator { get; set; }

    /// <summary>The scaled delta: the fixed step inside a physics step, the frame's scaled delta otherwise.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
}
