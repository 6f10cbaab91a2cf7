/*
 * Keeps the registered colliders, bodies and joints of one engine context, answers ray queries
 * over the colliders and advances the bodies in FixedStep. A step reads poses from the transforms
 * into each dynamic body's Com and Orientation, works on those through the sub-steps, and writes
 * the transforms back only at the end. Within a sub-step, bodies are moved by their velocity, then
 * joints and contacts correct the positions directly, and the velocities are derived again from
 * the distance actually covered. BodyStep holds the per-step data of a dynamic body, and a body
 * without one is treated as immovable by the joint code.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The small 3D world: ray casts over every collider, and position-based stepping of bodies against static
/// colliders with joints between bodies. Sub-steps keep fast bodies from passing through thin colliders.
/// </summary>
internal sealed class PhysicsWorld3D : IEngineSystem
{
    const int JointIterations = 4;
    const int MaxSubSteps = 16;
    const float Friction = 0.5f;
    const float MaxSpeed = 500f;

    readonly List<Collider> _colliders = [];
    readonly List<Rigidbody> _bodies = [];
    readonly List<CharacterJoint> _joints = [];
    /// <summary>
    /// Rebuilt at the start of a step that has bodies; Sweep and Probe read it.
    /// </summary>
    readonly List<Collider> _static = [];
    /// <summary>
    /// Filled during FixedStep so that PrepareJoints can find a body's step data; a failed lookup
    /// means the body is not being simulated.
    /// </summary>
    readonly Dictionary<Rigidbody, BodyStep> _steps = [];

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public bool QueriesHitTriggers { get; set; } = true;

    public int Order => -90;

    public static PhysicsWorld3D For(EngineContext ctx) => ctx.GetOrAddSystem(() => new PhysicsWorld3D());

    /// <summary>
    /// The Contains check makes a repeated Add harmless, and setting World lets the component's
    /// OnDisable find its way back here.
    /// </summary>
    public void Add(Collider c) { c.World = this; if (!_colliders.Contains(c)) _colliders.Add(c); }
    public void Remove(Collider c) => _colliders.Remove(c);
    public void Add(Rigidbody rb) { rb.World = this; if (!_bodies.Contains(rb)) _bodies.Add(rb); }
    public void Remove(Rigidbody rb) { _bodies.Remove(rb); _steps.Remove(rb); }
    public void Add(CharacterJoint j) { j.World = this; if (!_joints.Contains(j)) _joints.Add(j); }
    public void Remove(CharacterJoint j) => _joints.Remove(j);

    /// <summary>
    /// A collider under a nested body belongs to that body, so the AttachedRigidbody check keeps it
    /// from being counted for the outer one as well.
    /// </summary>
    IEnumerable<Collider> CollidersOf(Rigidbody rb)
    {
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.EnableCalled && !c.IsTrigger && c.AttachedRigidbody == rb)
                yield return c;
    }

    /// <summary>Centre of the body's colliders, in its local space.</summary>
    public Vector3 AutoCenter(Rigidbody rb)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var c in CollidersOf(rb))
        {
            // The collider may sit on a child object, so its centre goes through world space to
            // reach the body's space.
            sum += rb.Transform.InverseTransformPoint(c.Transform.TransformPoint(c.Center));
            n++;
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    /// <summary>One scalar inertia from the colliders' size: bodies here tip and roll, they need no tensor.</summary>
    public float InertiaOf(Rigidbody rb)
    {
        float best = 0;
        foreach (var c in CollidersOf(rb))
        {
            // Inertia per unit of mass. The sphere term is that of a solid ball; the box term is
            // the mean of a solid box's three axis inertias, so a unit cube gives 3 / 18 = 1/6.
            // The largest collider decides, and the values are not summed.
            float i = c switch
            {
                SphereCollider s => 0.4f * s.WorldRadius * s.WorldRadius,
                BoxCollider b => (b.Size * Vector3.Abs(b.Transform.LossyScale)).LengthSquared() / 18f,
                _ => 0.1f,
            };
            best = MathF.Max(best, i);
        }
        return rb.Mass * (best > 0 ? best : 0.1f);
    }

    // ---------- queries ----------

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The direction need not be unit length, but a zero or non-finite one has no meaning.
        // Adding the components tests all three at once, since one NaN or infinity spoils the sum.
        if (len < 1e-9f || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!Queryable(c, mask))
                continue;
            // Passing best as the limit lets later colliders be rejected early. The found test
            // admits a first hit exactly at maxDistance; after that only a strictly nearer one
            // replaces it.
            if (c.Raycast(origin, dir, best, out float d, out var n) && (!found || d < best))
            {
                best = d;
                found = true;
                hit = new RaycastHit { Collider = c, Distance = d, Normal = n, Point = origin + dir * d };
            }
        }
        return found;
    }

    /// <summary>
    /// Reports at most one hit per collider, nearest first. The sort is not stable, so hits at
    /// equal distance may come in any order.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        float len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len))
            return [];
        var dir = direction / len;
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
            if (Queryable(c, mask) && c.Raycast(origin, dir, maxDistance, out float d, out var n))
                hits.Add(new RaycastHit { Collider = c, Distance = d, Normal = n, Point = origin + dir * d });
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>
    /// The mask has one bit per layer: an object on layer 3 is seen when bit value 8 is set.
    /// </summary>
    bool Queryable(Collider c, int mask) =>
        c.EnableCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && (mask & (1 << c.SceneObject.Layer)) != 0
        && (QueriesHitTriggers || !c.IsTrigger);

    // ---------- stepping ----------

    sealed class BodyStep
    {
        public required Rigidbody Body;
        public Vector3 ComLocal;
        /// <summary>
        /// InvInertia is 0 when rotation is frozen, which cancels every angular term it multiplies.
        /// </summary>
        public float InvMass, InvInertia;
        /// <summary>
        /// Relative takes the collider's local space, scale included, to the body's unscaled pose.
        /// </summary>
        public readonly List<(Collider Shape, Matrix4x4 Relative)> Shapes = [];
        public readonly List<Contact> Contacts = [];
        /// <summary>
        /// Number of parents above the body's transform, used to order the write-back.
        /// </summary>
        public int Depth;
    }

    struct Contact
    {
        public Vector3 R;        // from the centre of mass to the contact point
        public Vector3 Normal;
        public float Lambda;     // accumulated position correction (mass × length)
    }

    /// <summary>
    /// Runs in a fixed order: sort out what is static, apply kinematic targets, load dynamic
    /// bodies, prepare joints, run the sub-steps, then write the poses back.
    /// </summary>
    public void FixedStep(float dt)
    {
        if (_bodies.Count == 0)
            return;
        _static.Clear();
        foreach (var c in _colliders)
        {
            if (!c.EnableCalled || c.IsTrigger || !c.SceneObject.ActiveInHierarchy)
                continue;
            var rb = c.AttachedRigidbody;
            // A kinematic body's colliders are obstacles like static ones, since contacts never
            // move them.
            if (rb == null || rb.IsKinematic)
                _static.Add(c);
        }

        var dynamic = new List<BodyStep>();
        float maxTravel = 0;
        float minExtent = float.MaxValue;
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // Kinematic bodies jump straight to their targets, and clearing these below makes
                // each request count once.
                if (rb.MoveTarget is { } target)
                    t.Position = target;
                if (rb.RotateTarget is { } rotation)
                    t.Rotation = rotation;
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                continue;
            }
            var s = new BodyStep { Body = rb, ComLocal = rb.CenterOfMass };
            s.InvMass = 1 / rb.Mass;
            s.InvInertia = rb.FreezeRotation ? 0 : 1 / InertiaOf(rb);
            rb.Orientation = t.Rotation;
            rb.Com = t.Position + Vector3.Transform(s.ComLocal, rb.Orientation);
            var bodyPose = Pose(rb.Orientation, t.Position);
            Matrix4x4.Invert(bodyPose, out var inv);
            foreach (var c in CollidersOf(rb))
            {
                // Matrices apply left to right here, so Relative * pose later gives the collider's
                // world matrix for a trial pose without touching the transform.
                s.Shapes.Add((c, c.LocalToWorld * inv));
                minExtent = MathF.Min(minExtent, c.MinExtent);
            }
            for (var p = t.Parent; p != null; p = p.Parent)
                s.Depth++;
            // An estimate of the farthest a body's centre goes in this step, with gravity's gain
            // included.
            maxTravel = MathF.Max(maxTravel, rb.Velocity.Length() * dt + Gravity.Length() * dt * dt);
            _steps[rb] = s;
            dynamic.Add(s);
        }
        if (dynamic.Count == 0)
            return;

        // Aims for no more than 0.4 of the smallest extent per sub-step. At 50 units/s, dt 0.02
        // and extent 0.5, travel is about 1.004 against 0.2, which gives 6 sub-steps.
        int subSteps = minExtent < float.MaxValue ? (int)MathF.Ceiling(maxTravel / MathF.Max(0.4f * minExtent, 1e-3f)) : 1;
        // Joints ask for at least 4 sub-steps, since they converge gradually; the cap bounds the
        // cost.
        subSteps = Math.Clamp(Math.Max(subSteps, _joints.Count > 0 ? 4 : 1), 1, MaxSubSteps);
        float h = dt / subSteps;
        // Must follow the loop above, because it reads Com, Orientation and _steps.
        var joints = PrepareJoints();

        for (int step = 0; step < subSteps; step++)
        {
            foreach (var s in dynamic)
            {
                var rb = s.Body;
                var v = rb.Velocity;
                if (rb.UseGravity)
                    v += Gravity * h;
                v += rb.ForceAccumulator * (s.InvMass * h);
                // Dividing by 1 + drag * h, rather than subtracting, means that even a very large
                // drag cannot reverse the velocity.
                v *= 1 / (1 + rb.Drag * h);
                var w = rb.AngularVelocity + rb.TorqueAccumulator * (s.InvInertia * h);
                w *= 1 / (1 + rb.AngularDrag * h);
                if (s.InvInertia == 0)
                    w = Vector3.Zero;
                rb.Velocity = Clamp(v);
                rb.AngularVelocity = Clamp(w);
                // The start pose must be saved before the move: the velocities below and the path
                // in Sweep are measured from it.
                rb.PrevCom = rb.Com;
                rb.PrevOrientation = rb.Orientation;
                rb.Com += rb.Velocity * h;
                rb.Orientation = Rotate(rb.Orientation, rb.AngularVelocity * h);
                s.Contacts.Clear();
            }
            // Fixing one joint disturbs its neighbours in a chain, so the set is repeated.
            // Contacts come after the joints, so that pushing out of a collider has the last word
            // on position.
            for (int it = 0; it < JointIterations; it++)
                foreach (var j in joints)
                    SolveJoint(j);
            foreach (var s in dynamic)
                SolveContacts(s);
            foreach (var s in dynamic)
            {
                var rb = s.Body;
                // Joint and contact corrections enter the velocity here, so a body stopped by a
                // floor also loses its falling speed.
                rb.Velocity = Clamp((rb.Com - rb.PrevCom) / h);
                var dq = rb.Orientation * Quaternion.Inverse(rb.PrevOrientation);
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter turn.
                if (dq.W < 0)
                    dq = Quaternion.Negate(dq);
                // For a small turn the vector part is about half the angle times the axis. A turn
                // of 0.1 rad in h = 0.01 gives about 0.05 * 200 = 10 rad/s.
                rb.AngularVelocity = s.InvInertia == 0 ? Vector3.Zero : Clamp(new Vector3(dq.X, dq.Y, dq.Z) * (2 / h));
                SolveContactVelocities(s, h);
            }
        }

        // Parents first, so children's world poses are set against their parents' new poses.
        foreach (var s in dynamic.OrderBy(s => s.Depth))
        {
            var rb = s.Body;
            // Undoes the centre-of-mass offset, as the transform is placed by its origin.
            var pos = rb.Com - Vector3.Transform(s.ComLocal, rb.Orientation);
            if (!float.IsFinite(pos.X + pos.Y + pos.Z))
            {
                // Never hand a broken pose to the scene: stop the body where it was.
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                continue;
            }
            rb.Transform.SetPositionAndRotation(pos, Quaternion.Normalize(rb.Orientation));
            // Cleared only after the last sub-step, so a force acts over the whole step and not
            // just its first part.
            rb.ForceAccumulator = Vector3.Zero;
            rb.TorqueAccumulator = Vector3.Zero;
        }
        _steps.Clear();
    }

    /// <summary>
    /// Used for linear and angular velocity alike: a non-finite vector becomes zero, and a longer
    /// one than MaxSpeed is shortened with its direction kept.
    /// </summary>
    static Vector3 Clamp(Vector3 v)
    {
        if (!float.IsFinite(v.X + v.Y + v.Z))
            return Vector3.Zero;
        float len = v.Length();
        return len > MaxSpeed ? v * (MaxSpeed / len) : v;
    }

    static Matrix4x4 Pose(Quaternion rotation, Vector3 position) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The vector's direction is the world axis and its length the angle in radians. Multiplying on
    /// the left applies the turn after q; the small-angle exit avoids dividing by zero.
    /// </summary>
    static Quaternion Rotate(Quaternion q, Vector3 angle)
    {
        float a = angle.Length();
        if (a < 1e-9f)
            return q;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angle / a, a) * q);
    }

    // ---------- contacts ----------

    void SolveContacts(BodyStep s)
    {
        var rb = s.Body;
        var pose = Pose(rb.Orientation, rb.Com - Vector3.Transform(s.ComLocal, rb.Orientation));
        foreach (var (shape, relative) in s.Shapes)
        {
            var world = relative * pose;
            switch (shape)
            {
                case SphereCollider sphere:
                {
                    var scale = Vector3.Abs(shape.Transform.LossyScale);
                    // A sphere cannot be stretched, so the largest axis scale sets its radius.
                    float r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    var centre = Vector3.Transform(sphere.Center, world);
                    var before = Vector3.Transform(sphere.Center, relative * Pose(rb.PrevOrientation, rb.PrevCom - Vector3.Transform(s.ComLocal, rb.PrevOrientation)));
                    Sweep(s, before, centre, r);
                    // The centre is worked out again because Sweep may have just moved the body.
                    Probe(s, Vector3.Transform(sphere.Center, relative * Pose(rb.Orientation, rb.Com - Vector3.Transform(s.ComLocal, rb.Orientation))), r);
                    break;
                }
                case BoxCollider box:
                {
                    var half = box.Size / 2;
                    for (int i = 0; i < 8; i++)
                    {
                        // The three bits of i choose the side on X, Y and Z: i = 5 (binary 101) is
                        // +X, -Y, +Z.
                        var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                        Probe(s, Vector3.Transform(box.Center + corner, world), 0);
                    }
                    // Face centres catch obstacles that touch between the corners.
                    for (int axis = 0; axis < 3; axis++)
                        for (int sign = -1; sign <= 1; sign += 2)
                        {
                            var face = Vector3.Zero;
                            face[axis] = half[axis] * sign;
                            Probe(s, Vector3.Transform(box.Center + face, world), 0);
                        }
                    break;
                }
                default:
                    // Other shapes collide only as a small ball at their centre.
                    Probe(s, Vector3.Transform(shape.Center, world), 0.05f);
                    break;
            }
        }
    }

    /// <summary>
    /// A small fast sphere can pass a thin collider within one sub-step: follow its centre's path and stop it
    /// on the first surface it crossed.
    /// </summary>
    void Sweep(BodyStep s, Vector3 from, Vector3 to, float radius)
    {
        var path = to - from;
        float travel = path.Length();
        // A sphere that moved less than its radius is left to Probe, which handles overlap.
        if (travel < radius)
            return;
        var dir = path / travel;
        float best = travel;
        Vector3 normal = default;
        bool hit = false;
        foreach (var c in _static)
        {
            if (c.AttachedRigidbody == s.Body)
                continue;
            // A distance of 0 means the path began in or on the shape, and a normal along the path
            // means a surface being left; neither should stop the body.
            if (c.Raycast(from, dir, best, out float d, out var n) && d > 0 && Vector3.Dot(n, dir) < 0)
            {
                best = d;
                normal = n;
                hit = true;
            }
        }
        if (!hit)
            return;
        // Rests the sphere against the surface. With radius 0.1, going from y = 1 to y = -1
        // through a floor at 0, stop is y = 0.1 and the body is raised by 1.1.
        var stop = from + dir * best + normal * radius;
        s.Body.Com += stop - to;
    }

    /// <summary>Pushes a sphere (radius 0 = a point) of the body out of every static collider it entered.</summary>
    void Probe(BodyStep s, Vector3 centre, float radius)
    {
        var rb = s.Body;
        foreach (var c in _static)
        {
            if (c.AttachedRigidbody == rb)
                continue;
            var closest = c.ClosestPoint(centre, out bool inside, out var outward);
            float dist = Vector3.Distance(centre, closest);
            float signed = inside ? -dist : dist;
            // How far the sphere reaches past the surface: radius 0.5 with the surface 0.3 away
            // gives 0.2, and a bare point 0.1 inside gives 0.1.
            float depth = radius - signed;
            if (depth <= 0)
                continue;
            // The sphere's point deepest along the normal, taken from the centre of mass as a
            // lever arm.
            var r = centre - outward * radius - rb.Com;
            var rn = Vector3.Cross(r, outward);
            // How readily the contact point yields along the normal, by shifting and by turning.
            // For mass 2 and no lever arm, w = 0.5, so a depth of 0.1 gives lambda 0.2 and a move
            // of 0.1.
            float w = s.InvMass + rn.LengthSquared() * s.InvInertia;
            float lambda = depth / w;
            rb.Com += outward * (lambda * s.InvMass);
            if (s.InvInertia > 0)
                rb.Orientation = Rotate(rb.Orientation, rn * (lambda * s.InvInertia));
            s.Contacts.Add(new Contact { R = r, Normal = outward, Lambda = lambda });
        }
    }

    static void SolveContactVelocities(BodyStep s, float h)
    {
        var rb = s.Body;
        foreach (var contact in s.Contacts)
        {
            var n = contact.Normal;
            var r = contact.R;
            var vp = rb.Velocity + Vector3.Cross(rb.AngularVelocity, r);
            float vn = Vector3.Dot(vp, n);
            // Only motion into the surface is cancelled, which leaves no bounce; separating motion
            // is kept.
            if (vn < 0)
            {
                var rn = Vector3.Cross(r, n);
                float w = s.InvMass + rn.LengthSquared() * s.InvInertia;
                float j = -vn / w;
                rb.Velocity += n * (j * s.InvMass);
                rb.AngularVelocity += rn * (j * s.InvInertia);
                // The impulse changed both velocities, so friction needs the new contact speed.
                vp = rb.Velocity + Vector3.Cross(rb.AngularVelocity, r);
            }
            var vt = vp - n * Vector3.Dot(vp, n);
            float speed = vt.Length();
            if (speed < 1e-6f)
                continue;
            var tangent = vt / speed;
            var rt = Vector3.Cross(r, tangent);
            float wt = s.InvMass + rt.LengthSquared() * s.InvInertia;
            // Friction stops the sliding at most, and is bounded by the normal push: lambda / h is
            // that push as an impulse, so lambda 0.2 with h = 0.01 allows up to 0.5 * 20 = 10.
            float jt = MathF.Min(speed / wt, Friction * contact.Lambda / h);
            rb.Velocity -= tangent * (jt * s.InvMass);
            rb.AngularVelocity -= rt * (jt * s.InvInertia);
        }
    }

    // ---------- joints ----------

    sealed class JointStep
    {
        public required CharacterJoint Joint;
        public required BodyStep? A;
        public BodyStep? B;
        /// <summary>
        /// Kept apart from B: B null with BodyB set is a connected body that is not simulated, and
        /// both null means a fixed world point.
        /// </summary>
        public Rigidbody? BodyB;
        public Vector3 LocalA;       // anchor from A's centre of mass, in A's frame
        public Vector3 LocalB;       // from B's centre of mass in B's frame, or a world point
    }

    List<JointStep> PrepareJoints()
    {
        var list = new List<JointStep>();
        foreach (var j in _joints)
        {
            if (!j.EnableCalled || !j.SceneObject.ActiveInHierarchy)
                continue;
            var rbA = j.Body;
            if (rbA == null)
                continue;
            var bodyB = j.ConnectedBody is { EnableCalled: true } cb ? cb : null;
            _steps.TryGetValue(rbA, out var a);
            BodyStep? b = bodyB != null && _steps.TryGetValue(bodyB, out var sb) ? sb : null;
            if (a == null && b == null)
                continue; // both kinematic: nothing to hold
            var worldAnchor = j.Transform.TransformPoint(j.Anchor);
            // The first step after creation or after a change of body or anchor records the
            // current pose as the rest pose, so no error exists at that moment.
            if (!j.Configured)
            {
                j.ConnectedAnchor = bodyB != null
                    ? Vector3.Transform(worldAnchor - bodyB.Transform.Position, Quaternion.Inverse(bodyB.Transform.Rotation))
                    : worldAnchor;
                j.RestRelative = bodyB != null
                    ? Quaternion.Inverse(bodyB.Transform.Rotation) * rbA.Transform.Rotation
                    : rbA.Transform.Rotation;
                j.Configured = true;
            }
            // Com and Orientation are loaded only for dynamic bodies, so others are read from
            // their transform.
            var comA = a != null ? rbA.Com : rbA.WorldCenterOfMass;
            var oriA = a != null ? rbA.Orientation : rbA.Transform.Rotation;
            var step = new JointStep { Joint = j, A = a, B = b, BodyB = bodyB };
            step.LocalA = Vector3.Transform(worldAnchor - comA, Quaternion.Inverse(oriA));
            if (bodyB != null)
            {
                // The recorded anchor as B carries it now; its distance from worldAnchor is the
                // drift SolveJoint closes.
                var anchorB = bodyB.Transform.Position + Vector3.Transform(j.ConnectedAnchor, bodyB.Transform.Rotation);
                var comB = b != null ? bodyB.Com : bodyB.WorldCenterOfMass;
                var oriB = b != null ? bodyB.Orientation : bodyB.Transform.Rotation;
                step.LocalB = Vector3.Transform(anchorB - comB, Quaternion.Inverse(oriB));
            }
            else
            {
                step.LocalB = j.ConnectedAnchor;
            }
            list.Add(step);
        }
        return list;
    }

    /// <summary>
    /// Pulls the two anchor points together by moving and turning both bodies in proportion to how
    /// easily each yields, then applies the swing limit.
    /// </summary>
    static void SolveJoint(JointStep js)
    {
        var rbA = js.Joint.Body!;
        var a = js.A;
        var b = js.B;
        var comA = a != null ? rbA.Com : rbA.WorldCenterOfMass;
        var oriA = a != null ? rbA.Orientation : rbA.Transform.Rotation;
        var rA = Vector3.Transform(js.LocalA, oriA);
        var pA = comA + rA;
        Vector3 pB, rB = Vector3.Zero;
        Quaternion oriB = Quaternion.Identity;
        if (js.BodyB is { } bodyB)
        {
            var comB = b != null ? bodyB.Com : bodyB.WorldCenterOfMass;
            oriB = b != null ? bodyB.Orientation : bodyB.Transform.Rotation;
            rB = Vector3.Transform(js.LocalB, oriB);
            pB = comB + rB;
        }
        else
        {
            pB = js.LocalB;
        }
        var e = pB - pA;
        float len = e.Length();
        if (len > 1e-6f)
        {
            var n = e / len;
            var rnA = Vector3.Cross(rA, n);
            var rnB = Vector3.Cross(rB, n);
            // A side that is not simulated gets weight 0, so the other takes the whole correction.
            float wA = a != null ? a.InvMass + rnA.LengthSquared() * a.InvInertia : 0;
            float wB = b != null ? b.InvMass + rnB.LengthSquared() * b.InvInertia : 0;
            if (wA + wB > 0)
            {
                // With inverse masses 1 and 0.25, no lever arms and a gap of 0.1, lambda is 0.08:
                // A moves 0.08 and B moves 0.02 the other way.
                float lambda = len / (wA + wB);
                if (a != null)
                {
                    rbA.Com += n * (lambda * a.InvMass);
                    rbA.Orientation = Rotate(rbA.Orientation, rnA * (lambda * a.InvInertia));
                }
                if (b != null)
                {
                    b.Body.Com -= n * (lambda * b.InvMass);
                    b.Body.Orientation = Rotate(b.Body.Orientation, -rnB * (lambda * b.InvInertia));
                }
            }
        }
        LimitSwing(js, a, b, rbA);
    }

    /// <summary>
    /// Measures the whole rotation away from the rest pose, twist as well as bend, and removes only
    /// the part beyond the limit.
    /// </summary>
    static void LimitSwing(JointStep js, BodyStep? a, BodyStep? b, Rigidbody rbA)
    {
        float wA = a?.InvInertia ?? 0, wB = b?.InvInertia ?? 0;
        if (wA + wB <= 0)
            return;
        var oriA = a != null ? rbA.Orientation : rbA.Transform.Rotation;
        var oriB = js.BodyB is { } bodyB ? (b != null ? bodyB.Orientation : bodyB.Transform.Rotation) : Quaternion.Identity;
        // The orientation A would have if it had kept its rest pose relative to B; deviation is
        // the world-space turn from there to the present one.
        var desired = oriB * js.Joint.RestRelative;
        var deviation = oriA * Quaternion.Inverse(desired);
        if (deviation.W < 0)
            deviation = Quaternion.Negate(deviation);
        float angle = 2 * MathF.Acos(Math.Clamp(deviation.W, -1, 1));
        float limit = js.Joint.SwingLimit * MathF.PI / 180;
        if (angle <= limit)
            return;
        var axis = new Vector3(deviation.X, deviation.Y, deviation.Z);
        if (axis.LengthSquared() < 1e-12f)
            return;
        axis = Vector3.Normalize(axis);
        float excess = angle - limit;
        // The excess is shared by inverse inertia: at 75 degrees with a limit of 60 and equal
        // bodies, each turns 7.5 degrees towards the other.
        if (a != null)
            rbA.Orientation = Rotate(rbA.Orientation, -axis * (excess * wA / (wA + wB)));
        if (b != null)
            b.Body.Orientation = Rotate(b.Body.Orientation, axis * (excess * wB / (wA + wB)));
    }
}
