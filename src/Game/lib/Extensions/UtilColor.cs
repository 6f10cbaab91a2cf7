/*
 * Makes opaque colours from 0 to 255 channels, without clamping them here, or parses hex text;
 * (255, 51, 0) becomes (1, 0.2, 0, 1).
 */
using System.Numerics;
using Engine;

namespace Pemlib;

public static class UtilColor
{
    public static Color ConvertRgb(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public static Color ConvertRgbVector(Vector3 v) => ConvertRgb(v.X, v.Y, v.Z);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else gives transparent black.</summary>
    public static Color HexColor(string hexColorWithSharp) =>
        Color.TryParseHex(hexColorWithSharp, out var color) ? color : new Color(0f, 0f, 0f, 0f);
}
