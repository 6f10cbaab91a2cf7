using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class StrokeLandingTests
{
    const float PlankTop = 0.09f;

    /// <summary>A finished stroke as the game builds it: the band, the line inside it with a rounded skin, a heavy body.</summary>
    static Rigidbody2D Stroke(PhysicsTestScene s, IReadOnlyList<Vector2> centre)
    {
        var mesh = s.Make("stroke", Vector2.Zero);
        var edge = mesh.AddComponent<EdgeCollider2D>();
        edge.Points = centre.ToArray();
        edge.EdgeRadius = 0.075f;
        mesh.AddComponent<PolygonCollider2D>().SetPath(0, PolygonDecomposerTests.StrokeOutline(centre, 0.4f));
        var body = mesh.AddComponent<Rigidbody2D>();
        body.Mass = 100;
        return body;
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    public void A_stroke_dropped_on_a_hinged_plank_lands_on_it_and_tips_it_its_way(float raised)
    {
        using var s = new PhysicsTestScene();
        var plankObj = s.Make("plank", Vector2.Zero);
        plankObj.AddComponent<BoxCollider2D>().Size = new Vector2(3, 2 * PlankTop);
        var plank = plankObj.AddComponent<Rigidbody2D>();
        plank.Mass = 30;
        plank.AngularDrag = 0.5f;
        var hinge = plankObj.AddComponent<HingeJoint2D>();
        hinge.UseLimits = true;
        hinge.LowerAngle = -18;
        hinge.UpperAngle = 18;
        s.Step();

        // Right of the pin, its band's underside `raised` above the plank: its weight turns the plank clockwise.
        var centre = Enumerable.Range(0, 13).Select(i => new Vector2(0.2f + i * 0.1f, PlankTop + 0.2f + raised)).ToList();
        var stroke = Stroke(s, centre);
        float wrongWay = 0;
        for (int i = 0; i < 100; i++)
        {
            s.Step();
            wrongWay = MathF.Max(wrongWay, hinge.JointAngle);
        }
        Assert.True(wrongWay < 0.5f, $"the plank turned {wrongWay}° anticlockwise");
        s.Host.RunUntil(() => stroke.Velocity.Length() < 0.05f && MathF.Abs(stroke.AngularVelocity) < 2f, 300,
            () => (stroke.Position, stroke.Velocity, hinge.JointAngle), "the stroke comes to rest");

        Assert.InRange(hinge.JointAngle, -20.5f, -17f); // at its lower limit, give or take the solver's slop
        // Still lying on the plank: its middle over the right half, a band's half above the tipped surface.
        var middle = stroke.Transform.TransformPoint(new Vector3(centre[6], 0));
        var onPlank = plankObj.Transform.InverseTransformPoint(middle);
        Assert.InRange(onPlank.X, 0.2f, 1.5f);
        Assert.InRange(onPlank.Y, PlankTop + 0.15f, PlankTop + 0.25f);
    }

    [Fact]
    public void A_board_lands_on_a_still_line_drawn_below_its_object()
    {
        using var s = new PhysicsTestScene();
        // The line's object stands well above the line, and so above the box falling onto it.
        var line = s.Make("line", new Vector2(6, 4)).AddComponent<EdgeCollider2D>();
        line.Points = [new(-1, -3), new(0, -3), new(1, -3)];
        line.EdgeRadius = 0.075f;
        var board = s.Make("board", new Vector2(6, 1.6f));
        board.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.3f);
        var body = board.AddComponent<Rigidbody2D>();
        s.Step(100);

        Assert.Equal(1 + 0.075f + 0.15f, body.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }
}
