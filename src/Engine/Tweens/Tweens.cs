namespace Engine.Tweens;

/// <summary>
/// The tween library of the game running on this thread: the default ease, new sequences, killing by target.
/// (Code inside the Engine namespaces reaches the same through <see cref="TweenRunner.Current"/>.)
/// </summary>
public static class Tweens
{
    /// <summary>The ease of new tweens that are not given one (OutQuad unless changed). Per game.</summary>
    public static Ease DefaultEase
    {
        get => EngineContext.CurrentOrNull is null ? Ease.OutQuad : TweenRunner.Current.DefaultEase;
        set => TweenRunner.Current.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    public static Sequence Sequence() => Tween.Sequence();

    /// <summary>Kills the tweens working on <paramref name="target"/> (a component or scene object); returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.Current.KillAll(target, complete);

    /// <summary>Kills every running tween.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.Current.KillAll(complete);

    /// <summary>Tweens running on their own right now (a sequence counts once).</summary>
    public static int ActiveCount => TweenRunner.Current.Count;
}
