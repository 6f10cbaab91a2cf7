/*
 * Checks bodies built from several colliders: a scribbled stroke with an edge and a polygon, a
 * circle on a child object, and copies of a template with a two-path polygon. In each case the
 * colliders must end up on the right body, whether the body is added before or after them, sits on
 * a parent or is copied. The tests then step the scene and use contact logs and point queries to
 * see that the shapes really travel with the body.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class StrokeColliderTests
{
    [Fact]
    public void SelfCrossingStrokeBecomesAHeavyBodyThatFallsAndCarriesWater()
    {
        using var s = new PhysicsTestScene();
        s.Box(new Vector2(0, -0.5f), new Vector2(20, 1), name: "floor");
        // Raised by 3, the band's lowest part is about 1.6 above the floor, so the stroke has to
        // fall before it touches anything.
        var centre = PolygonDecomposerTests.LoopingCentreLine().Select(p => p + new Vector2(0, 3)).ToList();
        var outline = PolygonDecomposerTests.StrokeOutline(centre, 0.4f);
        var material = new PhysicsMaterial2D(0.6f, 0f);

        // The order a finished stroke is built in: colliders first, then the body.
        var mesh = s.Make("Mesh", Vector2.Zero);
        var edge = mesh.AddComponent<EdgeCollider2D>();
        // The object stands at the origin, so the world points of the centre line serve as local
        // points unchanged.
        edge.Points = centre.ToArray();
        edge.EdgeRadius = 0.075f;
        var polygon = mesh.AddComponent<PolygonCollider2D>();
        polygon.SharedMaterial = material;
        polygon.SetPath(0, outline);
        // The point lies in the middle of the floor box, well below the stroke, so the query
        // returns the floor, and the recorder logs the floor's side of the contacts.
        var floorLog = Physics2D.OverlapPoint(new Vector2(0, -0.5f))!.SceneObject.AddComponent<ContactRecorder>();
        var body = mesh.AddComponent<Rigidbody2D>();
        body.SharedMaterial = material;
        body.Mass = 100;
        s.Step();

        Assert.Same(body, polygon.AttachedRigidbody);
        Assert.Same(body, edge.AttachedRigidbody);
        // The mass that was set must win over whatever the areas of the edge and polygon would
        // give.
        Assert.Equal(100f, body.Mass, 2);

        s.Step(100);
        Assert.Contains(floorLog.Events, e => e.Kind == "collision+" && e.Other.SceneObject == mesh);
        s.Host.RunUntil(() => body.Velocity.Length() < 0.02f && MathF.Abs(body.AngularVelocity) < 1f, 600,
            () => (body.Velocity, body.AngularVelocity), "the stroke comes to rest");
        float restY = mesh.Transform.Position.Y;
        s.Step(50);
        Assert.Equal(restY, mesh.Transform.Position.Y, 1);

        // Water poured on it lands on it and never sinks below its surface there (it may roll off later).
        var hitBelow = Enumerable.Range(-40, 81).Select(i => Physics2D.Raycast(new Vector2(i * 0.1f, 8), -Vector2.UnitY))
            .First(h => h.Collider!.SceneObject == mesh);
        // The rays above scan x from -4 to 4 in steps of 0.1, and the first to meet the stroke
        // marks its left part. The drop starts straight above that point.
        var drop = s.Ball(new Vector2(hitBelow.Point.X, 8f));
        var log = drop.SceneObject.AddComponent<ContactRecorder>();
        float lowestAbove = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            s.Step();
            var p = drop.Transform.Position;
            // Only frames within 0.05 of the measured spot count, because a drop that has rolled
            // off may rightly be lower than the surface.
            if (MathF.Abs(p.X - hitBelow.Point.X) < 0.05f)
                lowestAbove = MathF.Min(lowestAbove, p.Y);
        }
        Assert.Contains(log.Events, e => e.Kind == "collision+" && e.Other.SceneObject == mesh);
        // The centre of a resting drop is about 0.1 above the surface, so being 0.05 below it
        // would mean it had sunk in, not just settled.
        Assert.True(lowestAbove > hitBelow.Point.Y - 0.05f, $"water sank to {lowestAbove} over the stroke, surface {hitBelow.Point.Y}");
    }

    [Fact]
    public void ColliderOnAChildMovesWithTheParentBody()
    {
        using var s = new PhysicsTestScene();
        var parent = s.Make("parent", new Vector2(0, 5));
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        var child = s.Make("child", new Vector2(2, 5), parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var circle = child.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        s.Step();

        Assert.Same(rb, circle.AttachedRigidbody);
        rb.Velocity = new Vector2(1, 0);
        // 50 steps at 1 unit/s take the parent from x 0 to 1 and the circle from 2 to 3. With
        // radius 0.5 the circle no longer covers its old centre, so a stale shape left at (2, 5)
        // would show.
        s.Step(50);

        Assert.Equal(1f, parent.Transform.Position.X, 2);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(3, 5)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 5)));
    }
}

public class PhysicsTemplateTests
{
    [Fact]
    public void InstantiatedCopiesOfATemplateSimulateOnTheirOwn()
    {
        using var s = new PhysicsTestScene();
        s.Box(new Vector2(0, -0.5f), new Vector2(20, 1), name: "floor");
        var template = SceneObject.CreateDetached("Water");
        template.Tag = "Water";
        template.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var body = template.AddComponent<Rigidbody2D>();
        body.Mass = 0.5f;
        var shape = template.AddComponent<PolygonCollider2D>();
        shape.SetPath(0, [new(-0.1f, -0.1f), new(0.1f, -0.1f), new(0, 0.1f)]);
        // The second path is set apart from the circle and the first path, at x 0.2 to 0.4, so a
        // query there can only meet this piece.
        shape.SetPath(1, [new(0.2f, -0.1f), new(0.4f, -0.1f), new(0.3f, 0.1f)]);

        var a = SceneObject.Instantiate(template);
        a.Transform.Position = new Vector3(-1, 2, 0);
        var b = SceneObject.Instantiate(template);
        b.Transform.Position = new Vector3(1, 4, 0);
        s.Step(100);

        // The template was made detached and left at height 0; gravity would have lowered it had
        // it been simulated.
        Assert.Equal(0f, template.Transform.Position.Y); // the template itself never simulates
        foreach (var copy in new[] { a, b })
        {
            var rb = copy.GetComponent<Rigidbody2D>()!;
            Assert.Equal(0.5f, rb.Mass, 3);
            // The copies start at heights 2 and 4 and have two seconds to fall, so staying below
            // 0.45 shows that both have landed.
            Assert.True(copy.Transform.Position.Y is > 0 and < 0.45f, $"{copy.Name} at {copy.Transform.Position}, rotation {rb.Rotation}");
            Assert.Equal(2, copy.GetComponent<PolygonCollider2D>()!.PathCount);
            // Finds the second path, centred 0.3 to the right. The offset isn't turned with the
            // copy, so this also relies on it having landed nearly upright.
            Assert.Same(copy.GetComponent<PolygonCollider2D>(), Physics2D.OverlapPoint(new Vector2(copy.Transform.Position.X + 0.3f, copy.Transform.Position.Y)));
        }
    }
}
