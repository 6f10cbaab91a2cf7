namespace Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or MovePosition; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A continuous force (newtons) for the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum (mass × velocity).</summary>
    Impulse,
}

public enum CollisionDetectionMode2D
{
    /// <summary>Only the end of each step is tested; fast bodies may pass through thin moving bodies.</summary>
    Discrete,

    /// <summary>
    /// Swept tests against moving bodies too, but only while the body moves more than its own size in one step,
    /// so slow bodies cost nothing extra.
    /// </summary>
    Continuous,
}
