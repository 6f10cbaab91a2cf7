namespace Engine.Tweens;

/// <summary>
/// Advances the running tweens of one game once a frame, after OnUpdate and the routines. Tweens whose
/// target was destroyed are killed without completing, before they would write into it; an exception from a
/// tween's setter or callbacks is reported and ends that tween only.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    readonly EngineContext _ctx;
    readonly List<Tween> _tweens = new();
    readonly List<Tween> _pass = new(); // the frame's copy of _tweens, reused to make no garbage
    readonly HashSet<Tween> _set = new();

    internal TweenRunner(EngineContext ctx) => _ctx = ctx;

    /// <summary>The runner of the game on this thread, made and registered on first use.</summary>
    public static TweenRunner Current
    {
        get
        {
            var ctx = EngineContext.Current;
            return ctx.GetOrAddSystem(() => new TweenRunner(ctx));
        }
    }

    /// <summary>The ease of tweens made from now on that are not given one. Sequences stay linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running on their own (a sequence counts once).</summary>
    public int Count => _tweens.Count(t => t.IsActive);

    internal double Clock(bool unscaled) => unscaled ? _ctx.Time.UnscaledNow : _ctx.Time.Now;

    internal void Add(Tween tween)
    {
        if (_set.Add(tween)) _tweens.Add(tween);
    }

    internal void Remove(Tween tween)
    {
        if (_set.Remove(tween)) _tweens.Remove(tween);
    }

    public void AfterUpdate()
    {
        if (_tweens.Count == 0) return;
        // Tweens made during this pass (by callbacks) are evaluated from the next frame on.
        _pass.Clear();
        _pass.AddRange(_tweens);
        foreach (var tween in _pass)
        {
            if (!tween.IsActive || tween.Parent is not null) continue;
            if (tween.TargetGone())
            {
                tween.MarkKilled();
                continue;
            }
            if (!tween.IsPlaying) continue;
            try
            {
                tween.Render(tween.Elapsed);
                if (tween.IsActive && tween.IsComplete) tween.MarkKilled();
            }
            catch (Exception e)
            {
                _ctx.ReportError($"tween {tween}", e);
                tween.MarkKilled();
            }
        }
        _pass.Clear(); // kept, a tween would hold its target's unloaded scene alive
        Sweep();
    }

    public void OnSceneUnloaded(Scene scene)
    {
        // The scene's objects are destroyed by now; end their tweens before anything else can run them.
        foreach (var tween in _tweens.ToArray())
            if (tween.IsActive && tween.TargetGone()) tween.MarkKilled();
        Sweep();
    }

    void Sweep()
    {
        var removed = _tweens.RemoveAll(t => !t.IsActive || t.Parent is not null);
        if (removed > 0) _set.RemoveWhere(t => !t.IsActive || t.Parent is not null);
    }

    /// <summary>Kills every tween that works on <paramref name="target"/> (sequences containing one too). Returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsActive || tween.Parent is not null || !tween.HasTarget(target)) continue;
            tween.Kill(complete);
            n++;
        }
        Sweep();
        return n;
    }

    /// <summary>Kills every tween of this game.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsActive || tween.Parent is not null) continue;
            tween.Kill(complete);
            n++;
        }
        Sweep();
        return n;
    }

    /// <summary>Running tweens that work on <paramref name="target"/>.</summary>
    public IReadOnlyList<Tween> TweensOf(object target) =>
        _tweens.Where(t => t.IsActive && t.Parent is null && t.HasTarget(target)).ToList();
}
