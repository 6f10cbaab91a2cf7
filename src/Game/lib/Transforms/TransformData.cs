using System.Numerics;

namespace Pemlib;

/// <summary>One recorded pose: local position, local Euler angles (degrees) and local scale.</summary>
[Serializable]
public struct TransformData
{
    public Vector3 LocalPosition;
    public Vector3 LocalEulerAngles;
    public Vector3 LocalScales;

    public TransformData(Vector3 localPosition, Vector3 localEulerAngles, Vector3 localScales)
    {
        LocalPosition = localPosition;
        LocalEulerAngles = localEulerAngles;
        LocalScales = localScales;
    }
}
