namespace Engine;

/// <summary>
/// The frame loop. Each frame: input → pending scene changes → systems' BeginFrame → starts → fixed physics
/// steps (OnPhysicsStep, per-step streams, solver and contact callbacks) → starts → OnUpdate → per-frame
/// streams → routines → systems' AfterUpdate (tweens) → OnLateUpdate → systems' BeforeDraw → draw →
/// end-of-frame routines → systems' EndFrame → destroys.
/// </summary>
public sealed class GameLoop : IDisposable
{
    /// <summary>Real seconds between two "cannot keep up" warnings, so a slow stretch logs a line, not a flood.</summary>
    public const double KeepUpWarningInterval = 10;

    readonly IBackend _backend;
    float _fixedDt;
    Action<IEngineSystem>? _fixedStep; // made once: a lambda capturing the step would be garbage every step
    bool _attached;
    double _lastKeepUpWarning = double.NegativeInfinity;
    int _droppedSinceWarning;
    double _droppedTimeSinceWarning;

    public GameLoop(IBackend backend, EngineOptions options)
    {
        _backend = backend;
        Context = new EngineContext(options);
    }

    public EngineContext Context { get; }
    public IBackend Backend => _backend;

    /// <summary>Most physics steps one frame may run; beyond that the game slows down instead of stalling.</summary>
    public int MaxStepsPerFrame { get; set; } = 20;

    /// <summary>Frames in which the physics could not keep up and time was dropped.</summary>
    public int DroppedStepFrames { get; private set; }

    void EnsureAttached()
    {
        if (_attached) return;
        _attached = true;
        _backend.Attach(Context);
    }

    /// <summary>Runs until the window closes or the game quits.</summary>
    public void Run()
    {
        Context.MakeCurrent();
        EnsureAttached();
        while (!_backend.CloseRequested && !Context.App.QuitRequested)
        {
            var dt = _backend.WaitNextFrame(Context.App.TargetFrameRate);
            RunFrame(dt);
        }
    }

    /// <summary>One whole frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Context.MakeCurrent();
        EnsureAttached();
        // Awaits in game code resume in this game's frames.
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.For(Context));
        try
        {
            BeginFrame(unscaledDelta);
            RunFixedSteps();
            Update();
            Draw();
            EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    /// <summary>Advances the clocks, reads input, applies pending scene changes and starts what is new.</summary>
    void BeginFrame(float unscaledDelta)
    {
        var ctx = Context;
        var time = ctx.Time;
        if (time.CaptureDeltaTime > 0f) unscaledDelta = time.CaptureDeltaTime;
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, 1f);
        time.FrameCount++;
        time.UnscaledDeltaTime = unscaledDelta;
        time.FrameDeltaTime = MathF.Min(unscaledDelta * time.TimeScale, time.MaximumDeltaTime);
        time.UnscaledNow += unscaledDelta;

        _backend.PollInput(ctx);
        if (ctx.App.TakeFocusChange() is { } focused) SetApplicationPaused(!focused);
        if (ctx.App.TakeReopened() is { } address)
        {
            ctx.App.AbsoluteUrl = address;
            ctx.Dispatch.ApplicationPause(false);
        }
        // Paused, the game still draws and reads input, but its scaled time, physics and timers stand still.
        if (!ctx.App.IsFocused) time.FrameDeltaTime = 0f;
        ctx.Input.BeginFrame(unscaledDelta);
        ctx.Scenes.ProcessPending();
        foreach (var s in ctx.SystemsSnapshot) Guard(s, "BeginFrame", static x => x.BeginFrame());
        ctx.Dispatch.RunStarts();
    }

    /// <summary>
    /// Runs the fixed steps that cover the scaled time up to the end of this frame: each runs OnPhysicsStep, the
    /// per-step streams, then the systems (the solver and its contact callbacks). Past
    /// <see cref="MaxStepsPerFrame"/> the rest of the time is dropped.
    /// </summary>
    void RunFixedSteps()
    {
        var ctx = Context;
        var time = ctx.Time;
        var dispatch = ctx.Dispatch;
        time.Accumulator += time.FrameDeltaTime;
        var steps = 0;
        while (time.Accumulator >= time.FixedDeltaTime - 1e-7)
        {
            if (steps == MaxStepsPerFrame)
            {
                NoteDroppedSteps(time.Accumulator);
                time.Accumulator = 0;
                break;
            }
            time.Accumulator -= time.FixedDeltaTime;
            steps++;
            time.InFixedStep = true;
            time.FixedNow += time.FixedDeltaTime;
            try
            {
                dispatch.PhysicsStep();
                ctx.PhysicsFrames.Advance();
                _fixedDt = time.FixedDeltaTime;
                foreach (var s in ctx.SystemsSnapshot) Guard(s, "FixedStep", _fixedStep ??= x => x.FixedStep(_fixedDt));
                ctx.Routines.NotePhysicsStep();
            }
            finally
            {
                time.InFixedStep = false;
            }
            dispatch.RunStarts();
        }
        time.PhysicsStepsThisFrame = steps;
    }

    /// <summary>Counts a frame that dropped game time and, in development builds, says so now and then.</summary>
    void NoteDroppedSteps(double droppedSeconds)
    {
        DroppedStepFrames++;
        if (!Context.App.IsDevelopmentBuild)
            return;
        _droppedSinceWarning++;
        _droppedTimeSinceWarning += droppedSeconds;
        var now = Context.Time.UnscaledNow;
        if (now - _lastKeepUpWarning < KeepUpWarningInterval)
            return;
        Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Cannot keep up! {_droppedSinceWarning} frame(s) needed more than {MaxStepsPerFrame} physics steps; {_droppedTimeSinceWarning:0.00} s of game time dropped, the game runs slow"));
        _lastKeepUpWarning = now;
        _droppedSinceWarning = 0;
        _droppedTimeSinceWarning = 0;
    }

    /// <summary>Game time moves to the frame's end; starts, OnUpdate, frame streams, routines, tweens, OnLateUpdate.</summary>
    void Update()
    {
        var ctx = Context;
        var dispatch = ctx.Dispatch;
        ctx.Time.Now += ctx.Time.FrameDeltaTime;
        dispatch.RunStarts();
        dispatch.Update();
        ctx.UpdateFrames.Advance();
        ctx.Routines.ResumeFrame();
        foreach (var s in ctx.SystemsSnapshot) Guard(s, "AfterUpdate", static x => x.AfterUpdate());
        dispatch.LateUpdate();
    }

    void Draw()
    {
        var ctx = Context;
        foreach (var s in ctx.SystemsSnapshot) Guard(s, "BeforeDraw", static x => x.BeforeDraw());
        try
        {
            _backend.Draw(ctx);
        }
        catch (Exception e)
        {
            ctx.ReportError("drawing", e);
        }
    }

    /// <summary>End-of-frame routines, the systems' EndFrame, then the destroys of the frame.</summary>
    void EndFrame()
    {
        var ctx = Context;
        ctx.Routines.ResumeEndOfFrame();
        foreach (var s in ctx.SystemsSnapshot) Guard(s, "EndFrame", static x => x.EndFrame());
        ctx.FlushDestroys();
    }

    /// <summary>The program went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        Context.MakeCurrent();
        Context.App.IsFocused = !paused;
        Context.Dispatch.ApplicationPause(paused);
    }

    void Guard(IEngineSystem system, string phase, Action<IEngineSystem> call)
    {
        try
        {
            call(system);
        }
        catch (Exception e)
        {
            Context.ReportError($"{system.GetType().Name}.{phase}", e);
        }
    }

    public void Dispose()
    {
        Context.MakeCurrent();
        foreach (var s in Context.Scenes.Loaded.ToArray()) Context.Scenes.Unload(s);
        Context.Scenes.ProcessPending();
        _backend.Dispose();
        Context.Dispose();
    }
}
