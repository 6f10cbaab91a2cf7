/*
 * Tests hinge joints between a body and the world and between two bodies: the pin must hold, the
 * limits must stop the turn, and the joint must return after its body was switched off and on. The
 * joint is made during a step, so IsJoined is read only after stepping.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class HingeJoint2DTests
{
    static (Rigidbody2D Plank, HingeJoint2D Hinge) Plank(PhysicsTestScene s, Vector2 at, bool limits)
    {
        var o = s.Make("plank", at);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.2f);
        var body = o.AddComponent<Rigidbody2D>();
        var hinge = o.AddComponent<HingeJoint2D>();
        hinge.UseLimits = limits;
        hinge.LowerAngle = -20f;
        hinge.UpperAngle = 20f;
        return (body, hinge);
    }

    [Theory]
    [InlineData(1.2f, false, -90f)] // a weight on the right end turns it clockwise until it hangs
    [InlineData(1.2f, true, -20f)]
    [InlineData(-1.2f, true, 20f)]
    public void A_pinned_plank_only_turns_about_its_pin_and_stops_at_its_limits(float where, bool limits, float expected)
    {
        using var s = new PhysicsTestScene();
        var (plank, hinge) = Plank(s, new Vector2(0, 1), limits);
        s.Step();
        Assert.True(hinge.IsJoined);
        // A box, not a ball: it stays where it lands instead of rolling off the tipped plank.
        var weight = s.Make("weight", new Vector2(where, 1.5f));
        // The weight starts just above the plank, whose top is at 1.1, and its side decides the
        // turn: at x = 1.2 it pushes the right end down, which is a negative angle.
        weight.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        weight.AddComponent<Rigidbody2D>().Mass = 5f;
        s.Step(150);
        Assert.Equal(new Vector2(0, 1), plank.Position, new NearVector2(0.02f));
        if (limits)
        {
            Assert.Equal(expected, hinge.JointAngle, 0);
            // DeltaAngle brings the rotation into a signed range, so a turn stored as 340 degrees
            // would still compare equal to -20.
            Assert.Equal(expected, Mathf.DeltaAngle(0, plank.Rotation), 0);
        }
        else
        {
            // Without limits the weight may slide off before the plank hangs straight, so only a
            // turn well past the limits is required, not the expected -90.
            Assert.True(hinge.JointAngle < -60f, $"it turned {hinge.JointAngle} degrees");
        }
    }

    [Fact]
    public void A_hinge_to_another_body_holds_them_together_and_comes_back_after_the_body_is_rebuilt()
    {
        using var s = new PhysicsTestScene();
        var post = s.Make("post", new Vector2(0, 2));
        post.AddComponent<CircleCollider2D>().Radius = 0.05f;
        var postBody = post.AddComponent<Rigidbody2D>();
        postBody.BodyType = RigidbodyType2D.Kinematic;
        var bob = s.Ball(new Vector2(1, 2), 0.1f, "bob");
        var hinge = bob.SceneObject.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = postBody;
        // The anchor is in the bob's own space: (1, 2) + (-1, 0) gives (0, 2), where the post
        // stands.
        hinge.Anchor = new Vector2(-1, 0); // the pin is at the post
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            s.Step();
            lowest = MathF.Min(lowest, bob.Position.Y);
            Assert.Equal(1f, Vector2.Distance(bob.Position, postBody.Position), 2); // it swings on a rod of 1
        }
        // The post is at y = 2 and the rod is 1 long, so the lowest point is y = 1.
        Assert.Equal(1f, lowest, 1); // right below the post at the bottom of the swing

        bob.Enabled = false;
        s.Step();
        Assert.False(hinge.IsJoined);
        bob.Enabled = true;
        s.Step(60);
        Assert.True(hinge.IsJoined);
        Assert.Equal(1f, Vector2.Distance(bob.Position, postBody.Position), 2);
    }
}

/// <summary>
/// Compares vectors by distance, so a small drift of the pin still counts as equal.
/// </summary>
sealed class NearVector2(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash code although their coordinates differ, and a
    /// constant ensures that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
