namespace Engine.Tweens;

/// <summary>Chained settings; each returns the tween it was called on. Set them in the frame the tween is made.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease == Ease.Unset ? Tweens.DefaultEase : ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is 0 seconds or more");
        RequireNotStarted(tween, "SetDelay");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary><paramref name="loops"/> times in all (1 = once); -1 loops until killed.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is 1 or more, or -1 for endless");
        RequireNotStarted(tween, "SetLoops");
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs in real time, unaffected by the time scale (a paused game).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.SetIgnoreTimeScale(ignoreTimeScale);
        return tween;
    }

    /// <summary>Binds the tween to an object: it is killed, without completing, when the object is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(target);
        tween.AddTarget(target);
        return tween;
    }

    /// <summary>Runs once the tween has reached its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.OnCompleteAction = action;
        return tween;
    }

    /// <summary>Runs after every evaluation.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.OnUpdateAction = action;
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start value was taken.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.OnStartAction = action;
        return tween;
    }

    /// <summary>Runs when the tween ends for any reason (completed, killed, target destroyed).</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.OnKillAction = action;
        return tween;
    }

    static void RequireNotStarted(Tween tween, string what)
    {
        if (tween.HasStarted) throw new InvalidOperationException($"{what} must be called before the tween starts");
        // A sequence places its children by their length when they are added.
        if (tween.Parent is not null) throw new InvalidOperationException($"{what} must be called before the tween is put in a sequence");
    }
}
