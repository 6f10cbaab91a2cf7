namespace Engine.Tweens;

/// <summary>
/// A change over time. A tween keeps the moment it was made and is evaluated at the current time of its clock
/// (scaled game time, or real time with <c>SetUpdate(true)</c>), so its value depends on elapsed time only and
/// never drifts. It starts (takes its start value) once its delay has passed, runs for its loops, then
/// completes and is gone. A tween whose target is destroyed is killed without completing.
/// </summary>
public abstract partial class Tween
{
    TweenRunner? _runner;
    double _clockStart;
    double? _pausedAt;
    bool _started;
    bool _completeFired;
    int _lastLoop;
    readonly List<object> _targets = new(1);

    internal Tween() { }

    /// <summary>The sequence this tween is part of, or null when it runs on its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Where this tween starts inside its sequence (seconds of the sequence's time).</summary>
    internal double StartInParent { get; set; }

    /// <summary>The object this tween works on (a component or a scene object); it dies with it.</summary>
    public object? Target => _targets.Count > 0 ? _targets[0] : null;

    internal IReadOnlyList<object> Targets => _targets;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    public bool IgnoreTimeScale { get; private set; }

    bool _alive = true;

    /// <summary>False once the tween (or the sequence it is in) was killed or completed.</summary>
    public bool IsActive => _alive && (Parent is null || Parent.IsActive);

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && _pausedAt is null && (Parent is null || Parent.IsPlaying);

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay has passed and the start value was taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds from the end of the delay to the end of the last loop; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Seconds this tween takes inside a sequence, its delay included.</summary>
    internal double Span => Delay + FullDuration;

    internal Action? OnCompleteAction;
    internal Action? OnUpdateAction;
    internal Action? OnStartAction;
    internal Action? OnKillAction;

    internal TweenRunner? Runner => _runner;

    // ---- running on its own ----------------------------------------------------------------------------

    internal void Launch(TweenRunner runner)
    {
        _runner = runner;
        _clockStart = runner.Clock(false);
        runner.Add(this);
    }

    /// <summary>Seconds on this tween's clock since it was made (delay included), holding still while paused.</summary>
    internal double Elapsed
    {
        get
        {
            if (_runner is null) return 0;
            return (_pausedAt ?? _runner.Clock(IgnoreTimeScale)) - _clockStart;
        }
    }

    internal void SetIgnoreTimeScale(bool ignore)
    {
        RequireRoot("SetUpdate");
        if (ignore == IgnoreTimeScale || _runner is null) { IgnoreTimeScale = ignore; return; }
        var elapsed = Elapsed;
        IgnoreTimeScale = ignore;
        if (_pausedAt is not null) _pausedAt = _runner.Clock(ignore);
        _clockStart = _runner.Clock(ignore) - elapsed;
    }

    public void Pause()
    {
        RequireRoot("Pause");
        if (!IsActive || _pausedAt is not null || _runner is null) return;
        _pausedAt = _runner.Clock(IgnoreTimeScale);
    }

    public void Play()
    {
        RequireRoot("Play");
        if (!IsActive || _pausedAt is null || _runner is null) return;
        _clockStart += _runner.Clock(IgnoreTimeScale) - _pausedAt.Value;
        _pausedAt = null;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        RequireRoot("Kill");
        if (complete)
        {
            Complete();
            if (!IsActive) return;
        }
        MarkKilled();
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops), runs the completion and ends the tween.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        RequireRoot("Complete");
        if (Loops < 0) Loops = Math.Max(0, _lastLoop) + 1;
        try
        {
            Render(Span);
        }
        catch (Exception e)
        {
            EngineContext.CurrentOrNull?.ReportError($"tween {this}", e);
            MarkKilled();
            return;
        }
        if (IsActive) MarkKilled();
    }

    internal void MarkKilled()
    {
        if (!_alive) return;
        _alive = false;
        var onKill = OnKillAction;
        OnKillAction = null;
        if (onKill is null) return;
        try
        {
            onKill();
        }
        catch (Exception e)
        {
            EngineContext.CurrentOrNull?.ReportError($"OnKill of tween {this}", e);
        }
    }

    void RequireRoot(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{what} works on the whole sequence, not on a tween inside it");
    }

    internal void AddTarget(object target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
        Parent?.AddTarget(target);
    }

    /// <summary>True when a target of this tween (or of a tween inside it) was destroyed.</summary>
    internal bool TargetGone()
    {
        foreach (var t in _targets)
        {
            switch (t)
            {
                case Component c when c.Stage == LifeStage.Destroyed:
                case SceneObject o when o.IsDestroyed:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The target itself, or the scene object of a component target.</summary>
    internal bool HasTarget(object target)
    {
        foreach (var t in _targets)
            if (ReferenceEquals(t, target) || t is Component c && c.Stage != LifeStage.Destroyed && ReferenceEquals(c.SceneObject, target))
                return true;
        return false;
    }

    // ---- evaluation -------------------------------------------------------------------------------------

    /// <summary>Shows the tween at <paramref name="position"/> seconds after it was made (delay included).</summary>
    internal void Render(double position)
    {
        var t = position - Delay;
        if (t < 0)
        {
            if (!_started) return;
            t = 0;   // a sequence played backwards past our start: show the start value
        }
        if (!_started)
        {
            _started = true;
            Startup();
            OnStartAction?.Invoke();
            if (!IsActive) return;
        }

        var done = Loops >= 0 && t >= FullDuration;
        int loop;
        double local;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            local = 1;
            done = true;
        }
        else if (done)
        {
            loop = Math.Max(0, Loops - 1);
            local = Duration;
        }
        else
        {
            loop = (int)Math.Floor(t / Duration);
            local = t - (double)loop * Duration;
        }
        var fraction = Duration <= 0f ? 1f : (float)(local / Duration);
        var backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        if (backwards) fraction = 1f - fraction;
        var wrapped = loop != _lastLoop;
        _lastLoop = loop;
        Apply(fraction, loop, wrapped);
        if (!IsActive) return;
        OnUpdateAction?.Invoke();
        if (!IsActive) return;
        if (done && !_completeFired)
        {
            _completeFired = true;
            IsComplete = true;
            OnCompleteAction?.Invoke();
        }
    }

    /// <summary>Forgets that the completion ran, so a sequence that loops runs it again.</summary>
    internal virtual void Rewind()
    {
        _completeFired = false;
        IsComplete = false;
        _lastLoop = 0;
    }

    /// <summary>Takes the start value, once the delay has passed.</summary>
    protected abstract void Startup();

    /// <summary>
    /// Shows the value at linear progress <paramref name="fraction"/> (0..1, already reversed for yoyo loops);
    /// <paramref name="newLoop"/> is true on the first evaluation in a later loop than the one before.
    /// </summary>
    internal abstract void Apply(float fraction, int loop, bool newLoop);

    public override string ToString() => $"{GetType().Name}({Target?.ToString() ?? "no target"}, {Duration}s)";
}
