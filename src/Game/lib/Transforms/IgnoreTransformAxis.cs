namespace Pemlib;

/// <summary>Rotation axes the poses do not drive: they keep the object's own angle.</summary>
[Serializable]
public struct IgnoreTransformAxis
{
    public bool x;
    public bool y;
    public bool z;
}
