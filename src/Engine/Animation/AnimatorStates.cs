namespace Engine.Animation;

/// <summary>How a transition condition compares a parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is then used up).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One condition of a transition; content-defined.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode = AnimatorConditionMode.If;
    public float Threshold;
}

/// <summary>A move to another state when all conditions hold (and, with an exit time, once the state ran that long).</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string To = "";
    public AnimatorCondition[] Conditions = [];

    /// <summary>Seconds in the state before the transition may fire; negative = no wait.</summary>
    public float ExitTime = -1;
}

/// <summary>
/// A state of the animator. With a <see cref="Clip"/> the state plays it from its start each time it is entered
/// (the clip's own length and loop apply); without one, <see cref="Length"/> is the length of its motion in seconds.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public float Length = 1;
    public bool Loop = true;
    public AnimationClip? Clip;
    public AnimatorTransition[] Transitions = [];
}
