namespace Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons over the next step: divided by mass, times the step.</summary>
    Force,

    /// <summary>Over the next step, ignoring mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum: divided by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}
