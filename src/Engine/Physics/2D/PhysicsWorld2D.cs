using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// The 2D world of one engine context, over Aether. Bodies and colliders register themselves when enabled; each
/// fixed step reads transforms game code moved, steps the solver, writes poses back, then reports contacts —
/// never inside the solver, so callbacks may create, move and destroy bodies freely.
/// </summary>
internal sealed class PhysicsWorld2D : IEngineSystem
{
    public static readonly PhysicsMaterial2D DefaultMaterial = new(0.4f, 0f);

    /// <summary>Aether's own default edge and polygon skin.</summary>
    const float MinSkin = 0.01f;

    /// <summary>Width of the box inside an edge segment's capsule.</summary>
    const float CapsuleCore = 0.01f;

    readonly EngineContext _ctx;
    readonly World _world;
    readonly List<Rigidbody2D> _bodies = [];
    readonly List<Collider2D> _statics = [];
    readonly HashSet<Collider2D> _dirty = [];
    readonly List<Collider2D> _dirtyScratch = [];
    readonly HashSet<Rigidbody2D> _massDirty = [];
    readonly Dictionary<long, ContactPair> _pairs = [];
    readonly List<ContactEvent> _events = [];
    readonly List<ContactPair> _pendingEnds = [];
    readonly ShapeBuilder _shapes = new();
    SolverIterations _iterations;
    bool _inStep;
    int _flushDepth;
    int _stepIndex;

    public PhysicsWorld2D(EngineContext ctx)
    {
        _ctx = ctx;
        _world = new World(new AVector2(0, -9.81f));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = ShouldCollide;
        _iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = AetherSettings.TOIVelocityIterations,
            TOIPositionIterations = AetherSettings.TOIPositionIterations,
            AutoClearForces = true,
        };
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
        rb.ApplySettings();
        rb.MassDirty();
    }

    public void Attach(Collider2D c)
    {
        c.World = this;
        c.ShapeDirty = true;
        MarkDirty(c);
    }

    public void Detach(Collider2D c)
    {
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

    // ---------- fixtures ----------

    void RemoveFixtures(Collider2D c)
    {
        if (c.AetherBody is { } body)
        {
            // Untagged fixtures are ignored by the contact handlers: the pairs were purged already.
            foreach (var f in c.Fixtures)
                f.Tag = null;
            if (c.OwnsStaticBody)
                _world.Remove(body);
            else if (body.World != null)
                foreach (var f in c.Fixtures)
                    body.Remove(f);
        }
        if (c.OwnsStaticBody)
            _statics.Remove(c);
        c.Fixtures.Clear();
        c.AetherBody = null;
        c.OwnsStaticBody = false;
    }

    void Rebuild(Collider2D c)
    {
        var owner = ResolveOwner(c);
        if (c.Owner != owner && c.Owner is { } old)
        {
            old.Colliders.Remove(c);
            old.MassDirty();
        }
        // Changing fixtures drops Aether's contacts; those end with grace and resume silently.
        RemoveFixtures(c);
        Body body;
        if (owner != null)
        {
            ReadPose(owner); // shapes are placed relative to the body: it must stand where its object is
            body = owner.AetherBody!;
            if (c.Owner != owner)
                owner.Colliders.Add(c);
            owner.MassDirty();
        }
        else
        {
            var p = c.Transform.Position;
            body = _world.CreateBody(new AVector2(p.X, p.Y), AngleOf(c.Transform), BodyType.Static);
            c.OwnsStaticBody = true;
            _statics.Add(c);
        }
        c.Owner = owner;
        c.AetherBody = body;
        c.ShapeDirty = false;
        c.PoseVersion = c.Transform.Version;
        c.RelativePose = ColliderToBody(c, body);
        var builtScale = c.Transform.LossyScale;
        c.BuiltScale = new Vector2(builtScale.X, builtScale.Y);

        _shapes.Clear();
        c.BuildShapes(_shapes);
        var m = c.RelativePose;
        float scale = MathF.Max(MathF.Abs(c.Transform.LossyScale.X), MathF.Abs(c.Transform.LossyScale.Y));
        float minExtent = float.MaxValue;
        foreach (var (centre, radius) in _shapes.Circles)
        {
            float r = radius * scale;
            if (!(r > 0.001f) || !float.IsFinite(r))
                continue;
            var f = body.CreateCircle(r, c.Density, Vector2.Transform(centre, m).ToAether());
            c.Fixtures.Add(f);
            minExtent = MathF.Min(minExtent, r * 2);
        }
        foreach (var path in _shapes.Polygons)
        {
            var local = path.Select(p => Vector2.Transform(p, m)).ToArray();
            foreach (var piece in PolygonDecomposer.Decompose(local))
            {
                var verts = new Vertices(piece.Length);
                foreach (var v in piece)
                    verts.Add(v.ToAether());
                Fixture f;
                try
                {
                    f = body.CreatePolygon(verts, c.Density);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    continue; // a sliver the solver refuses: dropped like any degenerate piece
                }
                c.Fixtures.Add(f);
                minExtent = MathF.Min(minExtent, MinWidth(piece));
            }
        }
        foreach (var (points, radius) in _shapes.Chains)
        {
            var local = new List<AVector2>(points.Length);
            foreach (var p in points)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                    continue;
                var q = Vector2.Transform(p, m);
                if (local.Count == 0 || Vector2.Distance(local[^1].ToNumerics(), q) >= PolygonDecomposer.MinEdge)
                    local.Add(q.ToAether());
            }
            if (local.Count < 2)
                continue;
            float skin = MathF.Max(radius, MinSkin);
            // Each segment is a capsule: a thin box with a rounded skin. Not Aether edges or chains: its
            // edge-against-polygon contact with a thick radius kicks bodies (a resting stroke walked away).
            for (int i = 0; i + 1 < local.Count; i++)
            {
                var a = local[i].ToNumerics();
                var b = local[i + 1].ToNumerics();
                var d = b - a;
                float len = d.Length();
                if (len < PolygonDecomposer.MinEdge)
                    continue;
                var n = new Vector2(-d.Y, d.X) / len * (CapsuleCore / 2);
                var verts = new Vertices(4) { (a - n).ToAether(), (b - n).ToAether(), (b + n).ToAether(), (a + n).ToAether() };
                var shape = new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(verts, 0f)
                {
                    Radius = MathF.Max(skin - CapsuleCore / 2, MinSkin / 2),
                };
                var f = body.CreateFixture(shape);
                c.Fixtures.Add(f);
            }
            minExtent = MathF.Min(minExtent, skin * 2);
        }
        var material = c.EffectiveMaterial;
        foreach (var f in c.Fixtures)
        {
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = material.Friction;
            f.Restitution = material.Bounciness;
        }
        if (owner != null)
            owner.MinExtent = owner.Colliders.Count == 1 ? minExtent : MathF.Min(owner.MinExtent, minExtent);
    }

    static float MinWidth(Vector2[] convex)
    {
        float best = float.MaxValue;
        for (int i = 0; i < convex.Length; i++)
        {
            var a = convex[i];
            var e = Vector2.Normalize(convex[(i + 1) % convex.Length] - a);
            float far = 0;
            foreach (var p in convex)
                far = MathF.Max(far, MathF.Abs(e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)));
            best = MathF.Min(best, far);
        }
        return best;
    }

    /// <summary>Maps the collider object's local plane (scale included) into the body's local frame.</summary>
    static Matrix3x2 ColliderToBody(Collider2D c, Body body)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        var p = t.Position;
        var world = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(AngleOf(t)) * Matrix3x2.CreateTranslation(p.X, p.Y);
        var bodyPose = Matrix3x2.CreateRotation(body.Rotation) * Matrix3x2.CreateTranslation(body.Position.X, body.Position.Y);
        Matrix3x2.Invert(bodyPose, out var inv);
        return world * inv;
    }

    void ApplyMass(Rigidbody2D rb)
    {
        if (rb.AetherBody is not { } b)
            return;
        rb.NeedsMass = false;
        if (b.BodyType != BodyType.Dynamic)
            return;
        bool hasArea = rb.Colliders.Any(c => c is not EdgeCollider2D && c.Fixtures.Count > 0);
        foreach (var c in rb.Colliders)
            foreach (var f in c.Fixtures)
                f.Shape.Density = DensityOf(c, hasArea);
        b.ResetMassData();
        if (rb.UseAutoMass)
            return;
        float target = rb.TargetMass;
        float auto = b.Mass;
        if (auto > 0 && b.Inertia > 0)
        {
            // Scaling densities keeps inertia consistent with the mass (setting Mass alone would not).
            float k = target / auto;
            foreach (var c in rb.Colliders)
                foreach (var f in c.Fixtures)
                    f.Shape.Density = DensityOf(c, hasArea) * k;
            b.ResetMassData();
        }
        else
        {
            b.Mass = target;
        }
    }

    /// <summary>
    /// Lines add no mass next to shapes with an area. A body of lines only weighs its capsules (Aether loses
    /// track of bodies whose fixtures all have zero density: they fell through everything).
    /// </summary>
    static float DensityOf(Collider2D c, bool bodyHasArea) => c is EdgeCollider2D && bodyHasArea ? 0 : c.Density;

    // ---------- stepping ----------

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

    /// <summary>Moves longer than this in one step are teleports, not sweeps.</summary>
    const float MaxSweep = 1.5f, MaxSweepTurn = 1.5f;

    readonly List<Collider2D> _sweeping = [];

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
        var gravity = Gravity;
        foreach (var rb in _bodies)
            rb.BeforeStep(dt, gravity);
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
                c.Sweeping = false;
            }
        _sweeping.Clear();
        Flush();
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
    }

    // ---------- contacts ----------

    bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb)
            return false;
        return _ctx.Settings.LayersCollide2D(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
            return true;
        long key = ContactPair.KeyOf(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // Nobody listens on either object: nothing to report now or later, so nothing to track. (A listener
            // added later hears the next begin; an end without its begin is never sent.)
            if (!Listened(a) && !Listened(b))
                return true;
            pair = new ContactPair(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
            _pairs[key] = pair;
            a.Pairs.Add(pair);
            b.Pairs.Add(pair);
        }
        if (pair.Count++ > 0)
            return true;
        if (pair.PendingEnd)
        {
            pair.PendingEnd = false; // touching again before anybody heard it ended
            return true;
        }
        if (!Listened(a) && !Listened(b))
            return true; // nobody to tell (any more): no event, and no end is owed later
        var e = new ContactEvent { Pair = pair, Begin = true };
        if (!pair.IsTrigger)
        {
            int n = contact.Manifold.PointCount;
            if (n > 0)
            {
                contact.GetWorldManifold(out var normal, out var points);
                // Seen from A: the normal points from B towards A.
                var toA = -normal.ToNumerics();
                e.Points = new ContactPoint2D[n];
                for (int i = 0; i < n; i++)
                    e.Points[i] = new ContactPoint2D(points[i].ToNumerics(), toA);
            }
            var va = contact.FixtureA.Body.LinearVelocity.ToNumerics();
            var vb = contact.FixtureB.Body.LinearVelocity.ToNumerics();
            e.RelativeVelocity = va - vb;
        }
        pair.QueuedBegin = e;
        _events.Add(e);
        return true;
    }

    void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b || a == b)
            return;
        if (!_pairs.TryGetValue(ContactPair.KeyOf(a, b), out var pair) || pair.Count == 0)
            return;
        if (--pair.Count > 0)
            return;
        // Decided after the step: another fixture of the same pair may begin touching in this very step, and
        // outside a step Aether drops contacts on type and shape changes that resume on the next step.
        pair.PendingEnd = true;
        pair.Deadline = _inStep ? _stepIndex + 1 : _stepIndex + 2;
        _pendingEnds.Add(pair);
    }

    /// <summary>Whether any component on the collider's object (or its body's object) has a contact hook.</summary>
    static bool Listened(Collider2D c)
    {
        foreach (var comp in c.SceneObject.Components)
            if (ContactHooks.For(comp.GetType()).Any)
                return true;
        if (c.Owner is { } rb && rb.SceneObject != c.SceneObject)
            foreach (var comp in rb.SceneObject.Components)
                if (ContactHooks.For(comp.GetType()).Any)
                    return true;
        return false;
    }

    /// <summary>Ends every pair of a collider that goes away, at once (pooling relies on exactly one end).</summary>
    void PurgePairs(Collider2D c)
    {
        if (c.Pairs.Count == 0)
            return;
        var pairs = c.Pairs.ToArray();
        foreach (var pair in pairs)
        {
            if (pair.Removed)
                continue;
            RemovePair(pair);
            if (pair.QueuedBegin is { } begin)
            {
                begin.Cancelled = true; // nobody heard it begin: no end either
                pair.QueuedBegin = null;
            }
            else if (pair.BeginReported)
            {
                var end = new ContactEvent { Pair = pair, Begin = false };
                if (_flushDepth > 0)
                    _events.Add(end);
                else
                    Deliver(end);
            }
        }
    }

    void RemovePair(ContactPair pair)
    {
        pair.Removed = true;
        pair.PendingEnd = false;
        _pairs.Remove(ContactPair.KeyOf(pair.A, pair.B));
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
    }

    void Flush()
    {
        _flushDepth++;
        try
        {
            for (int i = 0; i < _events.Count; i++)
                DeliverQueued(_events[i]);
            _events.Clear();
            int keep = 0;
            for (int i = 0; i < _pendingEnds.Count; i++)
            {
                var pair = _pendingEnds[i];
                if (!pair.PendingEnd || pair.Removed)
                    continue;
                if (pair.Deadline > _stepIndex)
                {
                    _pendingEnds[keep++] = pair;
                    continue;
                }
                RemovePair(pair);
                if (pair.QueuedBegin is { } begin)
                {
                    begin.Cancelled = true;
                    pair.QueuedBegin = null;
                }
                else if (pair.BeginReported)
                {
                    _events.Add(new ContactEvent { Pair = pair, Begin = false });
                }
            }
            _pendingEnds.RemoveRange(keep, _pendingEnds.Count - keep);
            for (int i = 0; i < _events.Count; i++)
                DeliverQueued(_events[i]);
            _events.Clear();
        }
        finally
        {
            _flushDepth--;
        }
    }

    void DeliverQueued(ContactEvent e)
    {
        if (e.Cancelled)
            return;
        if (e.Begin)
        {
            if (e.Pair.QueuedBegin != e || e.Pair.Removed)
                return;
            e.Pair.QueuedBegin = null;
            e.Pair.BeginReported = true;
        }
        Deliver(e);
    }

    void Deliver(ContactEvent e)
    {
        var pair = e.Pair;
        if (pair.IsTrigger)
        {
            DeliverSide(pair.A, pair.B, e, null);
            DeliverSide(pair.B, pair.A, e, null);
            return;
        }
        DeliverSide(pair.A, pair.B, e, e.Points);
        DeliverSide(pair.B, pair.A, e, e.Points);
    }

    readonly List<Component> _receivers = [];

    void DeliverSide(Collider2D own, Collider2D other, ContactEvent e, ContactPoint2D[]? pointsSeenFromA)
    {
        if (own.IsDestroyed)
            return;
        var obj = own.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        _receivers.Clear();
        Collect(obj);
        if (own.Owner is { } rb && rb.SceneObject != obj && rb.SceneObject.ActiveInHierarchy)
            Collect(rb.SceneObject);
        if (_receivers.Count == 0)
            return;
        var receivers = _receivers.ToArray();
        Collision2D? collision = null;
        foreach (var c in receivers)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            var hooks = ContactHooks.For(c.GetType());
            try
            {
                if (e.Pair.IsTrigger)
                {
                    if (e.Begin && hooks.TriggerBegin)
                        c.OnTriggerBegin2D(other);
                    else if (!e.Begin && hooks.TriggerEnd)
                        c.OnTriggerEnd2D(other);
                }
                else if (e.Begin ? hooks.CollisionBegin : hooks.CollisionEnd)
                {
                    collision ??= MakeCollision(own, other, e, pointsSeenFromA);
                    if (e.Begin)
                        c.OnCollisionBegin2D(collision);
                    else
                        c.OnCollisionEnd2D(collision);
                }
            }
            catch (Exception ex)
            {
                string hook = e.Pair.IsTrigger ? (e.Begin ? "OnTriggerBegin2D" : "OnTriggerEnd2D") : (e.Begin ? "OnCollisionBegin2D" : "OnCollisionEnd2D");
                _ctx.ReportError($"{hook} of {c}", ex);
            }
        }
    }

    void Collect(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (ContactHooks.For(c.GetType()).Any)
                _receivers.Add(c);
    }

    static Collision2D MakeCollision(Collider2D own, Collider2D other, ContactEvent e, ContactPoint2D[]? fromA)
    {
        bool isA = own == e.Pair.A;
        var points = fromA ?? [];
        if (!isA && points.Length > 0)
            points = points.Select(p => p with { Normal = -p.Normal }).ToArray();
        return new Collision2D
        {
            Collider = own,
            OtherCollider = other,
            Contacts = points,
            RelativeVelocity = isA ? e.RelativeVelocity : -e.RelativeVelocity,
        };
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

    /// <summary>Every fixture whose fat bounds overlap the box, tagged with a live collider.</summary>
    internal void QueryBox(Vector2 min, Vector2 max, List<Fixture> into)
    {
        var box = new nkast.Aether.Physics2D.Collision.AABB(min.ToAether(), max.ToAether());
        _world.QueryAABB(f =>
        {
            if (f.Tag is Collider2D)
                into.Add(f);
            return true;
        }, ref box);
    }
}
