namespace Pemlib;

/// <summary>A float range: clamps into it and draws from it.</summary>
[Serializable]
public struct Range
{
    public float _mMin;
    public float _mMax;

    public Range(float min, float max)
    {
        _mMin = min;
        _mMax = max;
    }

    public readonly float GetValue(float v) => Math.Clamp(v, Math.Min(_mMin, _mMax), Math.Max(_mMin, _mMax));

    public readonly float GetRandom() => Engine.Random.Range(_mMin, _mMax);
}
