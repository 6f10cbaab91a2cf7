using System.Numerics;
using App.Core;
using Engine;
using Engine.ParticleWater;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// Lava on a stage: a body of lava particles laid out in a box when the stage is made, and/or poured from its
/// spawner once the water starts. Where water touches molten lava, that lava turns to stone (frozen, solid:
/// water and strokes rest on it) with a puff of steam. Molten lava reaching a character with a <see cref="Charred"/>
/// look burns them, and the attempt is lost.
/// </summary>
public sealed class LavaPool : Component
{
    const float TouchSlack = 0.02f;
    const int PourLanes = 4;

    [SerializeField] WaterSpawner2D? _Spawner = null;
    [SerializeField] LavaEvents? _Events = null;
    /// <summary>Width and height of the lava laid out at start; its bottom centre is this object's position.</summary>
    [SerializeField] Vector2 _FillSize = Vector2.Zero;
    /// <summary>Particles poured from the spawner when the water starts (0: none).</summary>
    [SerializeField] int _PourCount = 0;
    [SerializeField] float _PourDelay = 0f;
    [SerializeField] float _PourWidth = 0.3f;
    [SerializeField] float _Friction = 0.4f;
    /// <summary>Seconds between a character burning and the miss.</summary>
    [SerializeField] float _LoseAfter = 1.2f;
    /// <summary>Lava that falls below this height is put away.</summary>
    [SerializeField] float _FloorY = -12f;

    readonly List<MetaballParticle2D> _mLava = [];
    readonly List<Collider2D> _mTouched = [];
    readonly List<Charred> _mFigures = [];
    readonly List<Charred> _mBurnt = [];
    PhysicsMaterial2D? _mMaterial;
    Stage? _mStage;
    bool _mFlowing;
    int _mWaterMask;
    float _mRadius = 0.1f;

    public IReadOnlyList<MetaballParticle2D> Particles => _mLava;

    /// <summary>Lava still molten (active and not turned to stone).</summary>
    public int MoltenCount
    {
        get
        {
            var n = 0;
            foreach (var p in _mLava)
                if (IsMolten(p)) n++;
            return n;
        }
    }

    public int StoneCount
    {
        get
        {
            var n = 0;
            foreach (var p in _mLava)
                if (p.SceneObject.ActiveSelf && p.IsFrozen) n++;
            return n;
        }
    }

    /// <summary>The figures this lava has burnt.</summary>
    public IReadOnlyList<Charred> Burnt => _mBurnt;

    static bool IsMolten(MetaballParticle2D p) => !p.IsDestroyed && p.SceneObject.ActiveSelf && !p.IsFrozen;

    protected override void OnStart()
    {
        if (_Spawner is null)
        {
            Log.Error($"LavaPool: {SceneObject.Name} has no spawner");
            return;
        }
        _mWaterMask = 1 << (LayerMask.NameToLayer("Water") & 31);
        _mMaterial = new PhysicsMaterial2D(_Friction, 0f);
        _mRadius = ParticleRadius(_Spawner);
        _mStage = GetComponentInParent<Stage>();
        // Every figure on the stage that can take a burnt look (the stage's own root when there is no stage).
        var root = _mStage is not null ? _mStage.SceneObject : Transform.Root.SceneObject;
        _mFigures.AddRange(root.GetComponentsInChildren<Charred>());
        Fill(_Spawner);
        StagePlay.WhenWaterStarts(this, () => StartRoutine(Flow(_Spawner)));
    }

    // Laid out touching in rows, each row shifted by half a particle so they nest; held still until the water
    // starts, so the pool is the same however long the title was up.
    void Fill(WaterSpawner2D spawner)
    {
        if (_FillSize.X <= 0f || _FillSize.Y <= 0f) return;
        var r = _mRadius;
        var d = 2f * r;
        var rowStep = d * 0.866f;
        var origin = Transform.Position;
        var rows = Math.Max(1, (int)MathF.Floor((_FillSize.Y - d) / rowStep) + 1);
        for (var row = 0; row < rows; row++)
        {
            var shift = (row & 1) * r;
            var across = Math.Max(1, (int)MathF.Floor((_FillSize.X - d - shift) / d) + 1);
            var left = origin.X - (across - 1) * d / 2f + shift / 2f;
            for (var i = 0; i < across; i++)
            {
                var at = new Vector3(left + i * d, origin.Y + r + row * rowStep, origin.Z);
                if (Spawn(spawner, at) is { } p && p.GetComponent<Rigidbody2D>() is { } body)
                {
                    body.Velocity = Vector2.Zero;
                    body.BodyType = RigidbodyType2D.Kinematic;
                }
            }
        }
    }

    System.Collections.IEnumerator Flow(WaterSpawner2D spawner)
    {
        _mFlowing = true;
        foreach (var p in _mLava)
            if (!p.IsFrozen && p.GetComponent<Rigidbody2D>() is { BodyType: RigidbodyType2D.Kinematic } body)
                body.BodyType = RigidbodyType2D.Dynamic;
        if (_PourCount <= 0) yield break;
        if (_PourDelay > 0f) yield return new WaitForSeconds(_PourDelay);
        var mouth = spawner.Transform.Position;
        var across = spawner.Transform.Right;
        var between = new WaitForSeconds(spawner.Interval); // one wait for the whole pour: no garbage a particle
        for (var i = 0; i < _PourCount; i++)
        {
            // Spread over the mouth's width in turn: poured from one spot they would stack up in a column.
            var lane = (i * 3 % PourLanes) / (PourLanes - 1f) - 0.5f;
            Spawn(spawner, mouth + across * (lane * _PourWidth));
            yield return between;
        }
    }

    MetaballParticle2D? Spawn(WaterSpawner2D spawner, Vector3? at)
    {
        var p = spawner.SpawnOne(at);
        if (p is null) return null;
        if (!_mLava.Contains(p)) _mLava.Add(p);
        if (p.GetComponent<Collider2D>() is { } c) c.SharedMaterial = _mMaterial;
        return p;
    }

    static float ParticleRadius(WaterSpawner2D spawner) =>
        spawner.Particle?.GetComponent<CircleCollider2D>()?.Radius ?? 0.1f;

    protected override void OnPhysicsStep()
    {
        if (!_mFlowing || _Events is null) return;
        // The box of the molten lava, to ask the physics once a step for the water around it.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < _mLava.Count; i++)
        {
            var p = _mLava[i];
            if (!IsMolten(p)) continue;
            var at = p.Transform.Position;
            if (at.Y < _FloorY)
            {
                p.Deactivate();
                continue;
            }
            var xy = new Vector2(at.X, at.Y);
            lo = Vector2.Min(lo, xy);
            hi = Vector2.Max(hi, xy);
        }
        if (lo.X > hi.X) return;
        BurnFigures(lo, hi, _mRadius);
        HardenWhereWaterTouches(lo, hi, _mRadius);
    }

    void HardenWhereWaterTouches(Vector2 lo, Vector2 hi, float reach)
    {
        const float WaterReach = 0.12f;
        var centre = (lo + hi) / 2f;
        var radius = (hi - lo).Length() / 2f + reach + WaterReach + TouchSlack;
        if (Physics2D.OverlapCircle(centre, radius, _mTouched, _mWaterMask) == 0) return;
        foreach (var water in _mTouched)
        {
            var w = water.Transform.Position;
            var wr = water is CircleCollider2D circle ? circle.Radius : 0.08f;
            for (var i = 0; i < _mLava.Count; i++)
            {
                var p = _mLava[i];
                if (!IsMolten(p)) continue;
                var at = p.Transform.Position;
                var touch = _mRadius + wr + TouchSlack;
                if (Vector2.DistanceSquared(new Vector2(at.X, at.Y), new Vector2(w.X, w.Y)) <= touch * touch)
                    _Events!.Harden(p, w);
            }
        }
        _mTouched.Clear();
    }

    void BurnFigures(Vector2 lo, Vector2 hi, float reach)
    {
        for (var f = 0; f < _mFigures.Count; f++)
        {
            var figure = _mFigures[f];
            if (figure.IsDestroyed || _mBurnt.Contains(figure) || !figure.SceneObject.ActiveInHierarchy) continue;
            if (!FigureBox(figure, out var flo, out var fhi)) continue;
            // Quick reject on the boxes before testing each particle.
            if (hi.X + reach < flo.X || lo.X - reach > fhi.X || hi.Y + reach < flo.Y || lo.Y - reach > fhi.Y) continue;
            for (var i = 0; i < _mLava.Count; i++)
            {
                var p = _mLava[i];
                if (!IsMolten(p)) continue;
                var at = p.Transform.Position;
                var r = _mRadius;
                if (at.X + r < flo.X || at.X - r > fhi.X || at.Y + r < flo.Y || at.Y - r > fhi.Y) continue;
                Burn(figure, at);
                break;
            }
        }
    }

    void Burn(Charred figure, Vector3 at)
    {
        _mBurnt.Add(figure);
        figure.Execute();
        _Events?.Puff(at);
        _mStage?.Lose(_LoseAfter);
    }

    /// <summary>The figure's drawn extent on the x-y plane, from its renderers.</summary>
    static bool FigureBox(Charred figure, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        var found = false;
        foreach (var r in figure.Renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var b = r.Bounds;
            lo = Vector2.Min(lo, new Vector2(b.Min.X, b.Min.Y));
            hi = Vector2.Max(hi, new Vector2(b.Max.X, b.Max.Y));
            found = true;
        }
        return found;
    }
}
