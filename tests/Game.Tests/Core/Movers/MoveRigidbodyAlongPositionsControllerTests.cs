/*
 * Runs a steering component against a real physics body in a headless engine and checks its
 * waypoint index, playing flag, drag and velocity. Vehicle builds the host and the object; a test
 * then hands over a route with SetPositions, calls Play and advances frames with Step or RunUntil.
 * The order matters, since Play before a route is set leaves the component idle. The host drives
 * the frames, so it must stay alive until the test ends.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core.Movers;

public class MoveRigidbodyAlongPositionsControllerTests
{
    /// <summary>
    /// Two legs of 6 units with a right-angle turn. The points sit at z 0 while the vehicle sits at
    /// z 2, so a test can tell whose z was kept.
    /// </summary>
    static readonly Vector3[] Route = [new(0, 0, 0), new(6, 0, 0), new(6, 6, 0)];

    static (HeadlessHost Host, MoveRigidbodyAlongPositionsController Steer, Rigidbody Body) Vehicle(bool reverse = false)
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        host.Step();
        var o = new SceneObject("vehicle");
        o.Transform.Position = new Vector3(0, 0, 2);
        var body = o.AddComponent<Rigidbody>();
        // Without gravity the speed checks measure steering and drag, not a fall.
        body.UseGravity = false;
        var steer = o.AddComponent<MoveRigidbodyAlongPositionsController>();
        // The field is reached by name, so renaming it in the component breaks this at run time,
        // not at compile time.
        steer.Set("_ReverseRotation", reverse);
        return (host, steer, body);
    }

    [Fact]
    public void Setting_up_keeps_the_object_s_z_and_can_place_and_face_it_on_the_start()
    {
        var (host, steer, _) = Vehicle();
        // A deconstructed variable cannot carry using itself, so this second name disposes the
        // host.
        using var _h = host;
        steer.SetPositions(Route.Select(p => p with { Z = 9 }).ToArray(), needLoop: false, needInitializeTransform: true, startIndex: 1);
        Assert.Equal(new Vector3(6, 0, 9), steer.Transform.Position); // the caller's point, its own z included
        Assert.All(steer.TargetPositions, p => Assert.Equal(2, p.Z));
        Assert.Equal(1, steer.CurrentTargetPositionIndex);
        // A dot product above 0.999 allows about 2.5 degrees off the +Y direction, which leads
        // from (6, 0) to (6, 6).
        Assert.True(Vector3.Dot(steer.Transform.Forward, Vector3.UnitY) > 0.999f); // towards waypoint 2
    }

    [Fact]
    public void A_route_without_loop_ends_within_a_unit_of_its_last_point_and_leaves_drag_on()
    {
        var (host, steer, body) = Vehicle();
        using var _h = host;
        steer.SetPositions(Route, needLoop: false, needInitializeTransform: false, startIndex: 0);
        steer.Play();
        // Seeding the list with the start index keeps visited[^1] valid on the first look.
        var visited = new List<int> { steer.CurrentTargetPositionIndex };
        host.RunUntil(() =>
        {
            if (steer.CurrentTargetPositionIndex != visited[^1]) visited.Add(steer.CurrentTargetPositionIndex);
            return !steer.IsPlaying;
        }, 600, () => body.Transform.Position, "the end of the route");
        Assert.Equal([0, 1, 2, 0], visited); // the index wraps as the end is found, and steering stops there
        // Only x and y are compared: the body stays at z 2, so a distance that included z could
        // not fall below 1.
        Assert.True(Vector2.Distance(new(body.Transform.Position.X, body.Transform.Position.Y), new(6, 6)) < 1f);
        Assert.Equal(5f, body.Drag);
        Assert.Equal(2f, body.Transform.Position.Z, 2);
        // The strict comparison below also needs this speed to be above zero, so the body must
        // still be coasting when steering ends.
        var speed = body.Velocity.Length();
        host.Step(50);
        Assert.True(body.Velocity.Length() < speed * 0.2f, "the drag slows the body once steering ends");
    }

    /// <summary>
    /// The fourth index is the wrap back to 0 and the fifth shows the route going on in the same
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(true, new[] { 0, 2, 1, 0, 2 })]
    public void A_looping_route_carries_on_past_its_end(bool reverse, int[] expected)
    {
        var (host, steer, body) = Vehicle(reverse);
        using var _h = host;
        steer.SetPositions(Route, needLoop: true, needInitializeTransform: false, startIndex: 0);
        steer.Play();
        var visited = new List<int>();
        host.RunUntil(() =>
        {
            if (visited.Count == 0 || steer.CurrentTargetPositionIndex != visited[^1]) visited.Add(steer.CurrentTargetPositionIndex);
            return visited.Count >= expected.Length;
        }, 1200, () => string.Join(",", visited), "five waypoints");
        Assert.Equal(expected, visited);
        Assert.True(steer.IsPlaying);
        Assert.Equal(0f, body.Drag);
    }

    [Fact]
    public void A_looping_route_wholly_within_reach_stops_instead_of_spinning()
    {
        var (host, steer, body) = Vehicle();
        using var _h = host;
        // Seen from the body at x 0, y 0 the points are 0.2, 0.5 and 0.5 away, so it has reached
        // them all without moving.
        steer.SetPositions([new(0.2f, 0, 0), new(-0.3f, 0.4f, 0), new(0, -0.5f, 0)], needLoop: true, needInitializeTransform: false, startIndex: 0);
        steer.Play();
        host.Step(2);
        Assert.False(steer.IsPlaying);
        Assert.Equal(5f, body.Drag);
    }

    [Fact]
    public void Stop_zeroes_the_velocity_and_play_without_a_route_does_nothing()
    {
        var (host, steer, body) = Vehicle();
        using var _h = host;
        steer.Play();
        Assert.False(steer.IsPlaying);
        steer.SetPositions(Route, needLoop: true, needInitializeTransform: false, startIndex: 1);
        steer.Play();
        host.Step(20);
        // Shows the body was moving, otherwise the zero after Stop would prove nothing.
        Assert.True(body.Velocity.Length() > 1f);
        steer.Stop();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(steer.IsPlaying);
    }
}
