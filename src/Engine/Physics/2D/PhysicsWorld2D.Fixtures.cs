using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

// Fixtures: a collider's shapes become fixtures on its body (or on a static body of its own), rebuilt whole when
// the collider changes; a dynamic body's mass then follows from its colliders' densities.
internal sealed partial class PhysicsWorld2D
{
    readonly ShapeBuilder _shapes = new();
    readonly List<LineCapsules.Capsule> _capsules = [];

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
        var body = PlaceOnBody(c);
        _shapes.Clear();
        c.BuildShapes(_shapes);
        var m = c.RelativePose;
        float minExtent = MathF.Min(AddCircles(c, body, m), MathF.Min(AddPolygons(c, body, m), AddCapsules(c, body, m)));
        var material = c.EffectiveMaterial;
        foreach (var f in c.Fixtures)
        {
            f.Tag = c; // a trigger's fixture is solid to the solver: its contacts are switched off in PreSolve
            f.Friction = material.Friction;
            f.Restitution = material.Bounciness;
        }
        c.MinExtent = minExtent;
        c.Round = _shapes.Polygons.Count == 0 && _shapes.Chains.Count == 0;
        if (c.Owner is { } owner)
        {
            bool first = owner.Colliders.Count == 1;
            owner.MinExtent = first ? minExtent : MathF.Min(owner.MinExtent, minExtent);
            owner.Round = (first || owner.Round) && c.Round;
        }
        if (!c.IsTrigger)
            _thinnest = MathF.Min(_thinnest, minExtent);
    }

    /// <summary>
    /// Drops the collider's old fixtures and finds the body its new ones go on: the nearest enabled body on its
    /// object or above, else a static body of its own. Notes the pose and scale the shapes are built for.
    /// </summary>
    Body PlaceOnBody(Collider2D c)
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
            body.IgnoreCCD = true; // what moves fast sweeps itself against the still world (see Rigidbody2D.BeforeStep)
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
        return body;
    }

    /// <summary>Circles grow with the larger of the two scales. Returns the smallest diameter built.</summary>
    float AddCircles(Collider2D c, Body body, Matrix3x2 m)
    {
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
        return minExtent;
    }

    /// <summary>Any path, cut into convex pieces. Returns the smallest width of a piece built.</summary>
    float AddPolygons(Collider2D c, Body body, Matrix3x2 m)
    {
        float minExtent = float.MaxValue;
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
                SetDensity(f.Shape, c.Density);
                c.Fixtures.Add(f);
                minExtent = MathF.Min(minExtent, MinWidth(piece));
            }
        }
        return minExtent;
    }

    /// <summary>Lines with a rounded skin. Returns twice the skin's reach of the thinnest line built.</summary>
    float AddCapsules(Collider2D c, Body body, Matrix3x2 m)
    {
        float minExtent = float.MaxValue;
        foreach (var (points, radius) in _shapes.Chains)
        {
            _capsules.Clear();
            // Each segment is a capsule: a thin box with a rounded skin. Not Aether edges or chains: its
            // edge-against-polygon contact with a thick radius kicks bodies (a resting stroke walked away).
            if (LineCapsules.Build(points, m, radius, _capsules) == 0)
                continue;
            foreach (var capsule in _capsules)
                c.Fixtures.Add(body.CreateFixture(LineCapsules.ToShape(capsule)));
            minExtent = MathF.Min(minExtent, LineCapsules.Reach(radius) * 2);
        }
        return minExtent;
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

    // ---------- mass ----------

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
                SetDensity(f.Shape, DensityOf(c, hasArea));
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
                    SetDensity(f.Shape, DensityOf(c, hasArea) * k);
            b.ResetMassData();
        }
        else
        {
            b.Mass = target;
        }
    }

    /// <summary>
    /// Sets a shape's density and keeps its centroid right when the density is zero. Aether skips a massless
    /// shape's mass data, centroid included (a new one's stays at its body's origin), yet its polygon contact looks
    /// for the separating face starting from the two centroids: a massless capsule of a stroke whose origin lay
    /// below a plank was met by the plank's underside and pushed through it. Worked out at density 1 first; the
    /// mass that leaves behind is never counted, as bodies skip shapes without density.
    /// </summary>
    internal static void SetDensity(Shape shape, float density)
    {
        if (density <= 0 && shape.Density <= 0)
            shape.Density = 1;
        shape.Density = density;
    }

    /// <summary>
    /// Lines add no mass next to shapes with an area. A body of lines only weighs its capsules (Aether loses
    /// track of bodies whose fixtures all have zero density: they fell through everything).
    /// </summary>
    static float DensityOf(Collider2D c, bool bodyHasArea) => c is EdgeCollider2D && bodyHasArea ? 0 : c.Density;
}
