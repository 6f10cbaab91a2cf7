using System.Numerics;

public static class VectorExtentions
{
    /// <summary>Swaps Y and Z in place.</summary>
    public static void ChangeY2Z(ref Vector3 vector) => (vector.Y, vector.Z) = (vector.Z, vector.Y);
}
