using System.Numerics;
using Engine.Physics;

/// <summary>Launch velocities that make a ballistic flight cover a given offset (3D gravity's y).</summary>
public static class CalcVelocity
{
    /// <summary>The velocity leaving at <paramref name="degree"/> above the horizontal that reaches <paramref name="positionDelta"/>.</summary>
    public static Vector3 CalcInitialVelocity(float degree, Vector3 positionDelta)
    {
        var g = Physics.Gravity.Y;
        var theta = degree * 0.017453292f;
        var h = new Vector3(positionDelta.X, 0, positionDelta.Z).Length();
        var t = MathF.Sqrt(MathF.Abs(2 * (positionDelta.Y - h / (MathF.Cos(theta) / MathF.Sin(theta))) / g));
        return new Vector3(positionDelta.X / t, positionDelta.Y / t - 0.5f * g * t, positionDelta.Z / t);
    }

    /// <summary>The velocity that covers <paramref name="positionDelta"/> in <paramref name="time"/> seconds.</summary>
    public static Vector3 CalcInitialVelocityWithTime(float time, Vector3 positionDelta)
    {
        var g = Physics.Gravity.Y;
        return new Vector3(positionDelta.X / time, positionDelta.Y / time - 0.5f * g * time, positionDelta.Z / time);
    }
}
