using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// The 2D world of one engine context, over Aether. Bodies and colliders register themselves when enabled; each
/// fixed step reads transforms game code moved, steps the solver, writes poses back, then reports contacts —
/// never inside the solver, so callbacks may create, move and destroy bodies freely. This file registers,
/// syncs and steps; PhysicsWorld2D.Fixtures.cs builds the solver's shapes and masses, PhysicsWorld2D.Contacts.cs
/// keeps the touching pairs and delivers their callbacks.
/// </summary>
internal sealed partial class PhysicsWorld2D : IEngineSystem
{
    public static readonly PhysicsMaterial2D DefaultMaterial = new(0.4f, 0f);

    /// <summary>Moves longer than this in one step are teleports, not sweeps.</summary>
    const float MaxSweep = 1.5f, MaxSweepTurn = 1.5f;

    readonly EngineContext _ctx;
    World _world;
    readonly List<Rigidbody2D> _bodies = [];
    readonly List<Collider2D> _statics = [];
    readonly HashSet<Collider2D> _dirty = [];
    readonly List<Collider2D> _dirtyScratch = [];
    readonly HashSet<Rigidbody2D> _massDirty = [];
    readonly List<Collider2D> _sweeping = [];
    SolverIterations _iterations;
    readonly ParticleFluid2D _fluid = new();

    /// <summary>Whether the solver is stepping (contacts that end now are decided after it).</summary>
    bool _inStep;

    /// <summary>Steps taken so far; pending contact ends wait for a later one.</summary>
    int _stepIndex;

    /// <summary>The thinnest solid shape in the world: how far a body may move in one step without a swept test.</summary>
    float _thinnest = float.MaxValue;
    bool _thinnestStale;

    public PhysicsWorld2D(EngineContext ctx)
    {
        _ctx = ctx;
        _world = NewWorld(new AVector2(0, -9.81f));
        _iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = AetherSettings.TOIVelocityIterations,
            TOIPositionIterations = AetherSettings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    World NewWorld(AVector2 gravity)
    {
        var world = new World(new TightBroadPhase()) { Gravity = gravity };
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        world.ContactManager.ContactFilter = ShouldCollide;
        return world;
    }

    public static PhysicsWorld2D For(EngineContext ctx) => ctx.GetOrAddSystem(() => new PhysicsWorld2D(ctx));

    public int Order => -100;

    internal World AetherWorld => _world;

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    public int VelocityIterations { get => _iterations.VelocityIterations; set => _iterations.VelocityIterations = Math.Max(1, value); }

    public int PositionIterations { get => _iterations.PositionIterations; set => _iterations.PositionIterations = Math.Max(0, value); }

    /// <summary>Aether keeps this switch process-wide; every world shares it.</summary>
    public bool AllowSleep { get => AetherSettings.AllowSleep; set => AetherSettings.AllowSleep = value; }

    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => _bodies.Count;

    public int ContactPairCount => _pairs.Count;

    // ---------- registration ----------

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.Parked)
        {
            UnparkBody(rb);
            return;
        }
        if (rb.AetherBody != null)
            return;
        var t = rb.Transform;
        var p = t.Position;
        var b = _world.CreateBody(new AVector2(p.X, p.Y), AngleOf(t), ToAether(rb.BodyType));
        b.Tag = rb;
        rb.AetherBody = b;
        rb.World = this;
        rb.WrittenVersion = t.Version;
        rb.WrittenAngle = b.Rotation;
        rb.OnBodyCreated(b);
        _bodies.Add(rb);
        rb.MassDirty();
        // Colliders enabled before the body (a stroke gets its colliders first) move onto it.
        foreach (var c in rb.GetComponentsInChildren<Collider2D>())
            if (c.World == this && c.EnableCalled && ResolveOwner(c) == rb && c.Owner != rb)
                MarkDirty(c);
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        if (rb.AetherBody is not { } b)
            return;
        if (rb.Parked)
        {
            rb.Parked = false;
            _bodies.Add(rb); // removed below with the rest
        }
        foreach (var c in rb.Colliders.ToArray())
        {
            PurgePairs(c);
            RemoveFixtures(c);
            c.Owner = null;
            // Still enabled (only the body went): it becomes static or joins a body higher up.
            if (c.EnableCalled && c.SceneObject.ActiveInHierarchy)
                MarkDirty(c);
        }
        rb.Colliders.Clear();
        _world.Remove(b);
        rb.AetherBody = null;
        _bodies.Remove(rb);
        _massDirty.Remove(rb);
    }

    public void ChangeType(Rigidbody2D rb)
    {
        if (rb.AetherBody is not { } b)
            return;
        // Aether drops the body's contacts here; they end with grace and resume silently next step.
        b.BodyType = ToAether(rb.BodyType);
        rb.FluidSteps = 0;
        rb.ApplySettings();
        rb.MassDirty();
    }

    /// <summary>
    /// The body's object went inactive: its contacts end now, the solver body is switched off with its fixtures
    /// and left out of the steps. Activating the object switches it on where the object then is.
    /// </summary>
    public void ParkBody(Rigidbody2D rb)
    {
        if (rb.AetherBody is not { } b || rb.Parked)
            return;
        foreach (var c in rb.Colliders)
            PurgePairs(c);
        b.Enabled = false;
        rb.Parked = true;
        _bodies.Remove(rb);
        _massDirty.Remove(rb);
    }

    void UnparkBody(Rigidbody2D rb)
    {
        var b = rb.AetherBody!;
        rb.Parked = false;
        rb.FluidSteps = 0;
        _bodies.Add(rb);
        var t = rb.Transform;
        var p = t.Position;
        b.SetTransform(new AVector2(p.X, p.Y), AngleOf(t));
        rb.WrittenVersion = t.Version;
        rb.WrittenAngle = b.Rotation;
        b.Enabled = true;
        b.Awake = true;
        if (rb.NeedsMass)
            _massDirty.Add(rb);
    }

    /// <summary>The collider's object went inactive with its body's: it keeps its fixtures on the parked body.</summary>
    public void ParkCollider(Collider2D c)
    {
        PurgePairs(c);
        c.Parked = true;
        _dirty.Remove(c);
    }

    public void Attach(Collider2D c)
    {
        if (c.Parked)
        {
            c.Parked = false;
            // Still good when nothing about it changed meanwhile; otherwise built again like a new one.
            var s = c.Transform.LossyScale;
            if (!c.ShapeDirty && c.Owner is { Enabled: true } owner && owner.AetherBody == c.AetherBody && c.BuiltScale == new Vector2(s.X, s.Y))
            {
                c.World = this;
                return;
            }
            Detach(c);
        }
        c.World = this;
        c.ShapeDirty = true;
        MarkDirty(c);
    }

    public void Detach(Collider2D c)
    {
        c.Parked = false;
        if (c.MinExtent <= _thinnest)
            _thinnestStale = true;
        PurgePairs(c);
        RemoveFixtures(c);
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            owner.MassDirty();
        }
        c.Owner = null;
        _dirty.Remove(c);
    }

    public void MarkDirty(Collider2D c)
    {
        if (c.World == this)
            _dirty.Add(c);
    }

    public void MarkMassDirty(Rigidbody2D rb) => _massDirty.Add(rb);

    static Rigidbody2D? ResolveOwner(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var rb in t.SceneObject.GetComponents<Rigidbody2D>())
                if (rb.AetherBody != null && rb.EnableCalled)
                    return rb;
        return null;
    }

    // ---------- sync and stepping ----------

    /// <summary>Applies pending collider and mass changes (cheap when nothing changed).</summary>
    public void FlushChanges()
    {
        if (_dirty.Count > 0)
        {
            _dirtyScratch.Clear();
            _dirtyScratch.AddRange(_dirty);
            _dirty.Clear();
            foreach (var c in _dirtyScratch)
                if (c.World == this && c.EnableCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                    Rebuild(c);
            _dirtyScratch.Clear(); // a kept collider would hold its scene alive after it unloads
        }
        if (_massDirty.Count > 0)
        {
            foreach (var rb in _massDirty.ToArray())
            {
                ApplyMass(rb);
                rb.ApplyPending();
            }
            _massDirty.Clear();
        }
    }

    /// <summary>Brings the solver up to date with the scene: pending changes and transforms moved by game code.</summary>
    public void Sync() => Sync(0);

    /// <summary>
    /// With a step length, colliders without a body that game code moved (tweened obstacles, movers) are swept
    /// there during the step as kinematic bodies, so they push what is in the way instead of jumping into it.
    /// </summary>
    void Sync(float stepDt)
    {
        FlushChanges();
        foreach (var rb in _bodies)
            if (rb.Transform.Version != rb.WrittenVersion && ReadPose(rb))
                foreach (var c in rb.Colliders)
                    if (c.Transform != rb.Transform)
                        CheckChildPose(c);
        FlushChanges();
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Version == c.PoseVersion)
                continue;
            c.PoseVersion = t.Version;
            var scale = t.LossyScale;
            if (new Vector2(scale.X, scale.Y) != c.BuiltScale)
            {
                Rebuild(c);
                continue;
            }
            var body = c.AetherBody!;
            var p = t.Position;
            var target = new Vector2(p.X, p.Y);
            float angle = AngleOf(t);
            var move = target - body.Position.ToNumerics();
            float turn = MathF.IEEERemainder(angle - body.Rotation, MathF.Tau);
            if (stepDt > 0 && move.Length() < MaxSweep && MathF.Abs(turn) < MaxSweepTurn)
            {
                if (body.BodyType == BodyType.Static)
                    body.BodyType = BodyType.Kinematic;
                body.IgnoreCCD = false;
                body.LinearVelocity = (move / stepDt).ToAether();
                body.AngularVelocity = turn / stepDt;
                body.Awake = true;
                c.Sweeping = true;
                _sweeping.Add(c);
            }
            else
            {
                body.SetTransform(target.ToAether(), angle);
            }
        }
    }

    /// <summary>Brings one body up to date with its object (cheap: for reading a single body).</summary>
    public void SyncBody(Rigidbody2D rb)
    {
        FlushChanges();
        if (rb.AetherBody != null && ReadPose(rb))
            foreach (var c in rb.Colliders)
                if (c.Transform != rb.Transform)
                    CheckChildPose(c);
    }

    /// <summary>Game code moved the body's object: move the body there. False when it had not moved.</summary>
    static bool ReadPose(Rigidbody2D rb)
    {
        var t = rb.Transform;
        if (t.Version == rb.WrittenVersion)
            return false;
        var p = t.Position;
        var b = rb.AetherBody!;
        b.SetTransform(new AVector2(p.X, p.Y), AngleOf(t));
        b.Awake = true;
        rb.WrittenVersion = t.Version;
        rb.WrittenAngle = b.Rotation;
        return true;
    }

    void CheckChildPose(Collider2D c)
    {
        if (c.AetherBody is not { } b)
            return;
        if (!NearlyEqual(ColliderToBody(c, b), c.RelativePose))
            MarkDirty(c);
    }

    static bool NearlyEqual(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-4f && MathF.Abs(a.M12 - b.M12) < 1e-4f && MathF.Abs(a.M21 - b.M21) < 1e-4f
        && MathF.Abs(a.M22 - b.M22) < 1e-4f && MathF.Abs(a.M31 - b.M31) < 1e-4f && MathF.Abs(a.M32 - b.M32) < 1e-4f;

    public void FixedStep(float dt)
    {
        Sync(dt);
        FlushChanges();
        if (_thinnestStale)
            FindThinnest();
        if (_ctx.Settings.Fluid2D is { } fluid)
            _fluid.Step(_bodies, fluid, dt, _world.Gravity);
        var gravity = Gravity;
        foreach (var rb in _bodies)
            rb.BeforeStep(dt, gravity, _thinnest);
        _inStep = true;
        try
        {
            _world.Step(dt, ref _iterations);
        }
        finally
        {
            _inStep = false;
        }
        _stepIndex++;
        foreach (var rb in _bodies)
        {
            rb.AfterStep();
            WriteBack(rb);
        }
        foreach (var c in _sweeping)
            if (c.Sweeping && c.AetherBody is { } swept)
            {
                swept.LinearVelocity = default;
                swept.AngularVelocity = 0;
                swept.IgnoreCCD = true;
                c.Sweeping = false;
            }
        _sweeping.Clear();
        Flush();
    }

    void FindThinnest()
    {
        _thinnestStale = false;
        _thinnest = float.MaxValue;
        foreach (var c in _statics)
            if (!c.IsTrigger)
                _thinnest = MathF.Min(_thinnest, c.MinExtent);
        foreach (var rb in _bodies)
            foreach (var c in rb.Colliders)
                if (!c.IsTrigger)
                    _thinnest = MathF.Min(_thinnest, c.MinExtent);
    }

    static void WriteBack(Rigidbody2D rb)
    {
        var b = rb.AetherBody!;
        // Sleeping bodies are checked too: a body falls asleep in the same step as its last move.
        if (b.BodyType == BodyType.Static)
            return;
        var t = rb.Transform;
        var p = b.Position;
        float angle = b.Rotation;
        bool root = t.Parent == null;
        // Root objects (most bodies) are written through their local pose: no matrices needed.
        var old = root ? t.LocalPosition : t.Position;
        if (p.X == old.X && p.Y == old.Y && angle == rb.WrittenAngle)
            return;
        var position = new Vector3(p.X, p.Y, old.Z);
        if (angle != rb.WrittenAngle)
        {
            var rotation = root ? t.LocalRotation : t.Rotation;
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - rb.WrittenAngle) * rotation);
            if (root)
            {
                t.LocalPosition = position;
                t.LocalRotation = rotation;
            }
            else
            {
                t.SetPositionAndRotation(position, rotation);
            }
        }
        else if (root)
        {
            t.LocalPosition = position;
        }
        else
        {
            t.Position = position;
        }
        rb.WrittenVersion = t.Version;
        rb.WrittenAngle = angle;
    }

    public void OnSceneUnloaded(Scene scene)
    {
        // Objects of the scene were destroyed and detached themselves; drop what no longer belongs to anything.
        _dirty.RemoveWhere(c => c.IsDestroyed);
        _massDirty.RemoveWhere(rb => rb.IsDestroyed);
        RecyclePairs();
        // Aether's scratch arrays (the island, the solver's stack, the pooled contacts) keep the last bodies they
        // touched, and each of those would hold its whole unloaded scene alive: a world left empty is made anew.
        if (_world.BodyList.Count == 0 && !_inStep)
            _world = NewWorld(_world.Gravity);
    }

    // ---------- helpers ----------

    internal static float AngleOf(Transform t)
    {
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    List<Fixture>? _queryInto;
    QueryReportFixtureDelegate? _queryReport;

    /// <summary>Scratch lists for queries (they never nest); emptied after each use, to hold no scene alive.</summary>
    internal readonly List<Fixture> QueryFixtures = [];

    internal readonly List<Collider2D> QueryColliders = [];

    /// <summary>Every fixture whose fat bounds overlap the box, tagged with a live collider.</summary>
    internal void QueryBox(Vector2 min, Vector2 max, List<Fixture> into)
    {
        var box = new nkast.Aether.Physics2D.Collision.AABB(min.ToAether(), max.ToAether());
        _queryInto = into;
        _world.QueryAABB(_queryReport ??= f =>
        {
            if (f.Tag is Collider2D)
                _queryInto!.Add(f);
            return true;
        }, ref box);
        _queryInto = null;
    }
}
