using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Engine space is left-handed (x right, y up, z forward); Raylib is right-handed. Every world position and
/// direction crosses over with z negated, so the stage camera on -z looking along +z becomes a Raylib camera
/// on +z looking along -z, and screen x stays world x.
/// </summary>
internal static class Convert
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);
}
