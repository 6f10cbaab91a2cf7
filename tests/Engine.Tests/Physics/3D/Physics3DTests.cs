/*
 * Drives the 3D physics through a headless host and checks ray queries, forces, contacts,
 * kinematic moves and joints. Host sets a frame of 0.02 s, the length of one physics step, so
 * host.Step(n) advances the bodies n steps. Make and Part build the objects, and Join ties two
 * bodies together. Ray queries are asked straight after a collider is made or changed, with no
 * step between, while forces and moves are read only after one.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using PhysicsQueries = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class Physics3DTests
{
    /// <summary>
    /// A layer number, not a mask: the queries take the mask 1 &lt;&lt; 8.
    /// </summary>
    const int Touchable = 8;

    static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        host.Step();
        return host;
    }

    /// <summary>
    /// The object is placed before the component is added, so the component starts out at its final
    /// position.
    /// </summary>
    static T Make<T>(string name, Vector3 position, int layer = 0) where T : Component, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    [Fact]
    public void RayHitsOnlyCollidersOnTheAskedLayer()
    {
        using var host = Host();
        Make<BoxCollider>("near", new Vector3(0, 0, 2));
        var area = Make<BoxCollider>("drawable", new Vector3(0, 0, 5), Touchable);
        // Half of this size puts the front face at z = 4.5 and the side at x = 4.
        area.Size = new Vector3(8, 14, 1);
        Make<SphereCollider>("far", new Vector3(0, 0, 600), Touchable);

        Assert.True(PhysicsQueries.Raycast(new Vector3(0.2f, 0.3f, -10), Vector3.UnitZ, out var hit, 400, 1 << Touchable));
        Assert.Same(area, hit.Collider);
        // From z = -10 to the front face at 4.5 is 14.5. The box named "near" stands in the way
        // but is on layer 0, so the mask leaves it out.
        Assert.Equal(14.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0.2f, 0.3f, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Without a mask the ray takes the nearest collider of both layers.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.2f, 0.3f, -10), Vector3.UnitZ, out hit, 400));
        Assert.Equal("near", hit.Collider!.Name);
        Assert.False(PhysicsQueries.Raycast(new Vector3(5, 0, -10), Vector3.UnitZ, out _, 400, 1 << Touchable)); // beside it
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 0, 100), Vector3.UnitZ, out _, 400, 1 << Touchable)); // too far
        // The sphere's centre is 500 away, so its near side is just within this reach, though
        // beyond the 400 above.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0, 100), Vector3.UnitZ, out hit, 500, 1 << Touchable));
        Assert.Equal("far", hit.Collider!.Name);
        // Disabling takes the collider out of the queries at once, with no step needed.
        area.Enabled = false;
        Assert.False(PhysicsQueries.Raycast(new Vector3(0.2f, 0.3f, -10), Vector3.UnitZ, out _, 400, 1 << Touchable));
    }

    [Fact]
    public void MeshColliderTakesArraysOrAMeshAndFollowsItsTransform()
    {
        using var host = Host();
        var collider = Make<MeshCollider>("sector", new Vector3(1, 0, 3), Touchable);
        // Placed at (1, 0, 3), the triangle has its long side on x + y = 3. The point (1.5, 0.5)
        // is inside with a sum of 2, while (2.9, 1.9) is outside though still within the bounding
        // box, so a test of bounds alone would fail here.
        collider.SetTriangles([new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)], [0, 1, 2]);

        Assert.True(PhysicsQueries.Raycast(new Vector3(1.5f, 0.5f, 0), Vector3.UnitZ, out var hit, 400, 1 << Touchable));
        Assert.Equal(3f, hit.Distance, 4);
        Assert.False(PhysicsQueries.Raycast(new Vector3(2.9f, 1.9f, 0), Vector3.UnitZ, out _, 400, 1 << Touchable)); // off the triangle

        var mesh = new Mesh();
        mesh.SetVertices([new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        // The mesh replaces the triangles given before. With the scale of 2 the quad covers x from
        // -1 to 3 and y from -2 to 2, so (2.9, 1.9) now hits and x = 3.1 misses.
        collider.SharedMesh = mesh;
        collider.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.True(PhysicsQueries.Raycast(new Vector3(2.9f, 1.9f, 0), Vector3.UnitZ, out hit, 400, 1 << Touchable));
        Assert.False(PhysicsQueries.Raycast(new Vector3(3.1f, 0, 0), Vector3.UnitZ, out _, 400, 1 << Touchable));
        // One vertex allows index 0 only, so the 1 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => collider.SetTriangles([Vector3.Zero], [0, 0, 1]));
    }

    /// <summary>
    /// Force gives 10 / 2 * 0.02 = 0.1 and Acceleration 10 * 0.02 = 0.2, as mass drops out. Impulse
    /// gives 10 / 2 = 5 and VelocityChange the full 10, both without the step time.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float expected)
    {
        using var host = Host();
        var rb = Make<Rigidbody>("body", Vector3.Zero);
        rb.Mass = 2;
        rb.UseGravity = false;

        rb.AddForce(new Vector3(10, 0, 0), mode);
        host.Step();

        Assert.Equal(expected, rb.Velocity.X, 4);
        var kinematic = Make<Rigidbody>("kinematic", new Vector3(0, 5, 0));
        kinematic.IsKinematic = true;
        // A kinematic body takes no force in any mode, so it must stay exactly where it was put.
        kinematic.AddForce(new Vector3(10, 0, 0), mode);
        host.Step();
        Assert.Equal(new Vector3(0, 5, 0), kinematic.Transform.Position);
    }

    /// <summary>
    /// At 120 units a second the ball covers 2.4 units in a step, and at 300 it covers 6, more than
    /// the whole drop of 5, while the floor is only 0.05 thick. Checking for overlap at the end of
    /// each step would miss the floor.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-120f, 0.5f)] // thrown hard at a thin floor
    [InlineData(-300f, 0.05f)] // a pebble far faster than the sub-steps can follow
    public void SphereFallsAndRestsOnABoxWithoutTunnelling(float startSpeed, float radius)
    {
        using var host = Host();
        // Half the thickness is 0.025, which puts the top at y = 0, so a resting ball has its
        // centre at its radius.
        var floor = Make<BoxCollider>("floor", new Vector3(0, -0.025f, 0));
        floor.Size = new Vector3(20, 0.05f, 20);
        var ball = Make<SphereCollider>("ball", new Vector3(0, 5, 0));
        ball.Radius = radius;
        var rb = ball.SceneObject.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0, startSpeed, 0);

        // 200 steps are 4 s, time enough to land and to lose the remaining speed.
        host.Step(200);

        Assert.InRange(rb.Transform.Position.Y, radius - 0.02f, radius + 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void KinematicMovePositionArrivesInOneStepAndCentreOfMassIsSettable()
    {
        using var host = Host();
        var rb = Make<Rigidbody>("mover", Vector3.Zero);
        rb.IsKinematic = true;
        // The target is only taken up by the next step, which must reach it in full.
        rb.MovePosition(new Vector3(1, 2, 3));
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position);

        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        rb.CenterOfMass = new Vector3(0, -0.2f, 0);
        // A quarter turn about z carries (0, -0.2, 0) to (0.2, 0, 0), and adding the position (1,
        // 2, 3) gives this point. The comparison has a tolerance because the rotation rounds.
        var expected = new Vector3(1.2f, 2, 3);
        Assert.True(Vector3.Distance(expected, rb.WorldCenterOfMass) < 1e-5f, $"{rb.WorldCenterOfMass}");
    }

    [Fact]
    public void RagdollJoinedByCharacterJointsFallsAsOneFigure()
    {
        using var host = Host();
        var floor = Make<BoxCollider>("floor", new Vector3(0, -0.5f, 0));
        floor.Size = new Vector3(20, 1, 20);
        // Pelvis with a spine and head above and two legs below, children of each other like a skeleton.
        var pelvis = Part("pelvis", null, new Vector3(0, 2, 0), new Vector3(0.4f, 0.3f, 0.3f));
        var chest = Part("chest", pelvis, new Vector3(0, 2.45f, 0), new Vector3(0.4f, 0.5f, 0.3f));
        var head = Part("head", chest, new Vector3(0, 2.95f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var legL = Part("leg.L", pelvis, new Vector3(-0.12f, 1.4f, 0), new Vector3(0.15f, 0.8f, 0.15f));
        var legR = Part("leg.R", pelvis, new Vector3(0.12f, 1.4f, 0), new Vector3(0.15f, 0.8f, 0.15f));
        // Each anchor is in the child's own space, at the end that faces its parent: the bottom of
        // the chest and head, the top of the legs. The chest, for instance, is 0.5 high, so its
        // lower end is at -0.25.
        var joints = new[]
        {
            Join(chest, pelvis, new Vector3(0, -0.25f, 0)),
            Join(head, chest, new Vector3(0, -0.15f, 0)),
            Join(legL, pelvis, new Vector3(0, 0.4f, 0)),
            Join(legR, pelvis, new Vector3(0, 0.4f, 0)),
        };
        // The push and the spin make the figure topple instead of dropping straight down.
        // VelocityChange keeps their effect free of the masses.
        pelvis.AddForce(new Vector3(1.5f, 0, 0.5f), ForceMode.VelocityChange);
        chest.AddTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);

        host.Step(250);

        foreach (var j in joints)
        {
            // Both ends of the joint are worked out in world space and should be one point. The
            // distance between them is how far the joint has given way.
            var a = j.Transform.TransformPoint(j.Anchor);
            var b = j.ConnectedBody!.Transform.Position + Vector3.Transform(j.ConnectedAnchor, j.ConnectedBody.Transform.Rotation);
            Assert.True(Vector3.Distance(a, b) < 0.05f, $"{j.Name} came apart by {Vector3.Distance(a, b)}");
        }
        foreach (var part in new[] { pelvis, chest, head, legL, legR })
        {
            var p = part.Transform.Position;
            // One check covers all three, since a NaN or infinity in any of them makes the sum
            // non-finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z));
            // Even the legs start higher, at 1.4, so a part that never came down fails here, as
            // does one that sank through the floor at 0.
            Assert.InRange(p.Y, 0, 1.2f); // fell and lies on the floor
            Assert.True(part.Velocity.Length() < 0.3f, $"{part.Name} still moving at {part.Velocity}");
        }
        // The two start 0.95 apart, so a figure folded up or crushed together fails.
        Assert.True(Vector3.Distance(pelvis.Transform.Position, head.Transform.Position) > 0.6f, "the figure keeps its length");
    }

    static Rigidbody Part(string name, Rigidbody? parent, Vector3 position, Vector3 size)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent.Transform);
        // Set after parenting and given in world space, so the callers need not subtract the
        // parent's place.
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        // Volume times 1000 keeps the masses in proportion to the sizes: 36 for the pelvis, 18 for
        // a leg.
        rb.Mass = size.X * size.Y * size.Z * 1000;
        return rb;
    }

    /// <summary>
    /// The joint sits on the child body. ConnectedAnchor is not set here, yet the test reads it to
    /// find the parent's end.
    /// </summary>
    static CharacterJoint Join(Rigidbody body, Rigidbody connected, Vector3 anchor)
    {
        var j = body.SceneObject.AddComponent<CharacterJoint>();
        j.Anchor = anchor;
        j.ConnectedBody = connected;
        j.SwingLimit = 50;
        return j;
    }
}
