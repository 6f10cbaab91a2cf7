namespace Engine.Tweens;

public enum RotateMode
{
    /// <summary>The shortest way to the target rotation; never more than half a turn.</summary>
    Fast,
    /// <summary>Turns through the given Euler angles as they are, so 360 on an axis makes a full turn.</summary>
    FastBeyond360,
}
