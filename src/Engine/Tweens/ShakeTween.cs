using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// A shake or punch: the value moves through a row of offsets from its start value, one segment each, and
/// ends back on the start value. Offsets are made when the tween starts, from the game's seeded random.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly Func<RandomSource, Vector3[]> _makeOffsets;
    readonly bool _snapping;
    Vector3 _start;
    Vector3[] _offsets = [];

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Func<RandomSource, Vector3[]> makeOffsets, bool snapping)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is 0 seconds or more");
        _getter = getter;
        _setter = setter;
        _makeOffsets = makeOffsets;
        _snapping = snapping;
        Duration = duration;
    }

    public Vector3 StartValue => _start;

    /// <summary>The offsets from the start value at the end of each segment; the last is zero.</summary>
    public IReadOnlyList<Vector3> Offsets => _offsets;

    protected override void Startup()
    {
        _start = _getter();
        _offsets = _makeOffsets(EngineContext.Current.Random);
    }

    internal override void Apply(float fraction, int loop, bool newLoop)
    {
        var n = _offsets.Length;
        Vector3 offset;
        if (n == 0 || fraction >= 1f) offset = Vector3.Zero;
        else
        {
            var x = Math.Max(0f, fraction) * n;
            var i = Math.Min(n - 1, (int)x);
            var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
            var e = Easing.Evaluate(Ease, x - i);
            offset = Vector3.Lerp(from, _offsets[i], e);
        }
        var value = _start + offset;
        if (_snapping) value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        _setter(value);
    }

    /// <summary>
    /// Shake offsets: about <paramref name="vibrato"/> shakes a second, each turning away from the last by
    /// 180° ± up to <paramref name="randomness"/>°, scaled per axis by <paramref name="strength"/>, shrinking
    /// to nothing with <paramref name="fadeOut"/>.
    /// </summary>
    internal static Vector3[] ShakeOffsets(RandomSource random, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        randomness = Math.Clamp(randomness, 0f, 180f);
        var offsets = new Vector3[count];
        // Axes with no strength take no part in choosing the direction, so a flat shake keeps its full size.
        var dir = RandomDirection(random, strength);
        for (var i = 0; i < count - 1; i++)
        {
            if (i > 0)
            {
                var axis = Perpendicular(random, dir, strength);
                var angle = (180f + random.Range(-randomness, randomness)) * Mathf.Deg2Rad;
                dir = Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)));
            }
            var scale = fadeOut ? (count - 1 - i) / (float)(count - 1) : 1f;
            offsets[i] = Mask(dir, strength) * scale;
        }
        offsets[count - 1] = Vector3.Zero;
        return offsets;
    }

    /// <summary>Punch offsets: out along <paramref name="punch"/>, back past the start by <paramref name="elasticity"/>, smaller each time.</summary>
    internal static Vector3[] PunchOffsets(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var offsets = new Vector3[count];
        for (var i = 0; i < count - 1; i++)
        {
            var scale = (count - 1 - i) / (float)(count - 1);
            offsets[i] = i % 2 == 0 ? punch * scale : -punch * elasticity * scale;
        }
        offsets[count - 1] = Vector3.Zero;
        return offsets;
    }

    static Vector3 Mask(Vector3 dir, Vector3 strength) => dir * strength;

    static Vector3 RandomDirection(RandomSource random, Vector3 strength)
    {
        for (var tries = 0; tries < 8; tries++)
        {
            var v = random.OnUnitSphere() * Active(strength);
            if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
        }
        return Vector3.Normalize(Active(strength) + new Vector3(1e-3f));
    }

    static Vector3 Active(Vector3 strength) =>
        new(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);

    /// <summary>An axis to turn about: perpendicular to the shake plane when only two axes shake, random otherwise.</summary>
    static Vector3 Perpendicular(RandomSource random, Vector3 dir, Vector3 strength)
    {
        var active = Active(strength);
        var activeCount = active.X + active.Y + active.Z;
        if (activeCount <= 2f)
        {
            // The axis that does not shake (or any one, if only one shakes).
            if (active.X == 0f) return Vector3.UnitX;
            if (active.Y == 0f) return Vector3.UnitY;
            return Vector3.UnitZ;
        }
        var cross = Vector3.Cross(dir, random.OnUnitSphere());
        return cross.LengthSquared() > 1e-6f ? Vector3.Normalize(cross) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY + new Vector3(0.3f, 0f, 0.1f)));
    }
}
