/*
 * Checks how a mover walks a list of waypoints: loop modes, speed changes, pausing, facing, local
 * space, physics stepping and lists that give it nowhere to go. A test builds a host with a fixed
 * frame time, creates a mover at a start point, sets its options, calls SetPositions and then
 * Play, and steps the host. Options come before SetPositions because that call already prepares
 * the list: it reverses it, skips points the mover stands on, and may report arrival at once.
 * Expected positions follow from speed × frame time × steps.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;
using kLoopMode = App.Core.MoveAlongPositionsController.kLoopMode;

namespace Game.Tests.Core.Movers;

public class MoveAlongPositionsControllerTests
{
    /// <summary>
    /// A to B and B to C are 2 units each, while the way back from C to A is a diagonal of about
    /// 2.83.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 0), B = new(2, 0, 0), C = new(2, 2, 0);

    /// <summary>
    /// Takes one step before any mover exists, so the frames a test counts start after the host's
    /// first one.
    /// </summary>
    static HeadlessHost Host(float frame = 0.1f)
    {
        var host = new HeadlessHost { FrameDelta = frame };
        host.Step();
        return host;
    }

    /// <summary>
    /// The position is set before the component is added, and private options are set by field
    /// name, so renaming such a field in the mover breaks these tests.
    /// </summary>
    static MoveAlongPositionsController Mover(Vector3 at, kLoopMode mode = kLoopMode.None, float speed = 5f)
    {
        var o = new SceneObject("mover");
        o.Transform.Position = at;
        var m = o.AddComponent<MoveAlongPositionsController>();
        m.Set("_LoopMode", mode);
        m.Speed = speed;
        return m;
    }

    /// <summary>The waypoint each leg ends at, in the order the legs were walked.</summary>
    static List<int> Legs(HeadlessHost host, MoveAlongPositionsController m, int frames)
    {
        // Starts with the current target, so the first leg is counted. The index is read once a
        // frame, so a frame that crosses two corners would hide one; callers need a speed that
        // takes at least a frame for each leg.
        var legs = new List<int> { m.CurrentTargetPositionIndex };
        for (var i = 0; i < frames && m.IsPlaying; i++)
        {
            host.Step();
            if (m.CurrentTargetPositionIndex != legs[^1]) legs.Add(m.CurrentTargetPositionIndex);
        }
        return legs;
    }

    /// <summary>
    /// None stops at index 2, Loop goes from 2 back to 0, and Reverse turns round at both ends
    /// without repeating the end index.
    /// </summary>
    [Theory]
    [InlineData(kLoopMode.None, new[] { 1, 2 })]
    [InlineData(kLoopMode.Loop, new[] { 1, 2, 0, 1, 2, 0, 1 })]
    [InlineData(kLoopMode.Reverse, new[] { 1, 2, 1, 0, 1, 2, 1 })]
    public void The_loop_mode_decides_what_follows_the_last_waypoint(kLoopMode mode, int[] legs)
    {
        using var host = Host();
        // Starting on A, the walk skips A and heads for B first.
        var m = Mover(A, mode, speed: 2f);
        var reached = 0;
        m.DelegateOnReached += () => reached++;
        m.SetPositions([A, B, C]);
        m.Play();

        // A straight leg takes 10 frames at 2 units a second and the diagonal about 14, so 12
        // frames per expected entry are enough: the seventh entry of Loop appears after about 68
        // of 84 frames. Take drops whatever was walked beyond that.
        Assert.Equal(legs, Legs(host, m, 12 * legs.Length).Take(legs.Length));
        if (mode == kLoopMode.None)
        {
            // The extra frames would show a second arrival report or a drift away from the last
            // point.
            host.Step(5);
            Assert.False(m.IsPlaying);
            Assert.Equal(C, m.Transform.Position);
            Assert.Equal(1, reached);
        }
        else
        {
            Assert.True(m.IsPlaying);
            Assert.Equal(0, reached);
        }
    }

    [Fact]
    public void Distance_past_a_corner_carries_over_so_a_long_update_ends_exactly_on_the_path()
    {
        using var host = Host(frame: 0.3f);
        // Five legs of 0.5 at 4 units a second: one 0.3 s update walks 1.2, over two corners.
        Vector3[] zigzag = [new(0.5f, 0, 0), new(0.5f, 0.5f, 0), new(1, 0.5f, 0), new(1, 1, 0), new(1.5f, 1, 0)];
        var m = Mover(A, kLoopMode.None, speed: 4f);
        m.SetPositions(zigzag);
        m.Play();

        host.Step();
        Assert.Equal(new Vector3(0.7f, 0.5f, 0), m.Transform.Position, new VectorNear());
        Assert.Equal(2, m.CurrentTargetPositionIndex);
        // 2.4 units in all: four legs of 0.5 bring it to (1, 1), and the remaining 0.4 lies on the
        // fifth leg.
        host.Step();
        Assert.Equal(new Vector3(1.4f, 1f, 0), m.Transform.Position, new VectorNear());
        // Only 0.1 of the path is left for a step of 1.2. The rest is dropped and the mover lands
        // on the last point itself, so the comparison needs no tolerance.
        host.Step();
        Assert.Equal(zigzag[^1], m.Transform.Position);
        Assert.False(m.IsPlaying);
    }

    [Fact]
    public void A_new_speed_leaves_the_leg_in_progress_alone_and_sets_the_next_leg()
    {
        using var host = Host();
        var m = Mover(A, kLoopMode.None, speed: 2f);
        m.SetPositions([B, C]);
        m.Play();
        host.Step(3);
        m.SetSpeed(20f);
        // The new speed is reported at once, although the leg in progress still runs at the old
        // one.
        Assert.Equal(20f, m.GetSpeed());
        host.Step(6); // 0.9 s: the first leg at 2 units a second takes 1 s
        Assert.Equal(new Vector3(1.8f, 0, 0), m.Transform.Position, new VectorNear());
        host.RunUntil(() => m.CurrentTargetPositionIndex == 1, 3, () => m.Transform.Position, "the second leg");
        // B to C is 2 units: a tenth of a second at the new speed, ten times that at the old one.
        host.RunUntil(() => !m.IsPlaying, 3, () => m.Transform.Position, "the end of the second leg");
        Assert.Equal(C, m.Transform.Position);
    }

    [Fact]
    public void Reverse_start_walks_the_list_backwards_and_pause_resume_keeps_the_leg()
    {
        using var host = Host();
        var m = Mover(new Vector3(4, 2, 0), speed: 10f);
        m.Set("_ReverseStart", true);
        var given = new[] { A, B, C };
        m.SetPositions(given);
        // The reach point is where the walk ends, so with a reversed list it is the first point
        // given.
        Assert.Equal(A, m.ReachPoint);
        Assert.Equal([C, B, A], m.TargetPositions);
        // The reversal must not touch the caller's array.
        Assert.Equal([A, B, C], given);

        m.Play();
        host.Step();
        m.Pause();
        // One step covers 1 unit of the 2-unit leg to C, so the pause falls in mid-leg and not on
        // a waypoint.
        var paused = m.Transform.Position;
        host.Step(5);
        Assert.Equal(paused, m.Transform.Position);
        m.Resume();
        // The leading 0 shows that the interrupted leg to C is finished first, not skipped or
        // restarted from another point.
        Assert.Equal([0, 1, 2], Legs(host, m, 20));
        Assert.Equal(A, m.Transform.Position);
    }

    [Fact]
    public void Ignore_y_keeps_the_height_while_x_and_z_follow_the_leg()
    {
        using var host = Host();
        var m = Mover(new Vector3(0, 3, 0), speed: 1f);
        m.Set("_IgnoreY", true);
        // The leg's length still counts the height: from (0, 3, 0) to (0, 0, 4) it is 5 units, not
        // 4. After 1 s at 1 unit a second a fifth is done, and z is 0.8.
        m.SetPositions([new Vector3(0, 0, 4)]);
        m.Play();
        host.Step(10); // a fifth of the 5-unit leg
        Assert.Equal(new Vector3(0, 3, 0.8f), m.Transform.Position, new VectorNear());
        host.Step(50);
        Assert.Equal(new Vector3(0, 3, 4), m.Transform.Position);
    }

    /// <summary>
    /// Each update turns by the given share of the angle still left. From 90 degrees, a factor of
    /// 0.5 gives 45, then 45 + 22.5 = 67.5; a factor of 1 turns at once and 0 never turns.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 90f)]
    [InlineData(0.5f, 1, 45f)]
    [InlineData(0.5f, 2, 67.5f)]
    [InlineData(0f, 5, 0f)]
    public void Forward_turns_towards_the_way_by_the_smoothing_factor_each_update(float smooth, int frames, float degrees)
    {
        using var host = Host();
        var m = Mover(A, speed: 1f);
        m.NeedForward = true;
        m.Set("_SmoothForward", smooth);
        m.SetPositions([new Vector3(4, 0, 0)]);
        m.Play();
        host.Step(frames);
        Assert.Equal(degrees, Rotations.Angle(Quaternion.Identity, m.Transform.Rotation), 1);
        // Up must stay up: the turn is about the vertical axis only, without tilt.
        Assert.True(Vector3.Dot(m.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Local_mode_walks_in_the_parent_s_space()
    {
        using var host = Host();
        var parent = new SceneObject("shelf");
        parent.Transform.Position = new Vector3(10, 5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var m = Mover(Vector3.Zero, speed: 1f);
        // With worldPositionStays false the local position stays at zero, so the walk starts at
        // the parent's origin.
        m.Transform.SetParent(parent.Transform, worldPositionStays: false);
        m.Set("_UseWorld", false);
        m.SetPositions([new Vector3(1, 0, 0)]);
        m.Play();
        host.Step(20);
        Assert.Equal(new Vector3(1, 0, 0), m.Transform.LocalPosition);
        // The parent's scale and position apply on top of the local point: 10 + 2 × 1 = 12 for x,
        // and 5 for y.
        Assert.Equal(new Vector3(12, 5, 0), m.Transform.Position, new VectorNear());
    }

    [Fact]
    public void With_a_rigidbody_the_walk_advances_only_on_physics_steps()
    {
        using var host = Host(frame: 1f / 60f);
        var m = Mover(A, speed: 1f);
        var body = m.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        m.Set("_UseRigidbody", true);
        m.SetPositions([new Vector3(10, 0, 0)]);
        m.Play();
        var steps = 0;
        for (var i = 0; i < 50; i++)
        {
            host.Step();
            // A frame of 1/60 s is shorter than a physics step of 0.02 s, so some frames run no
            // step; the steps have to be counted as they happen.
            steps += Time.PhysicsStepsThisFrame;
        }
        // Each physics step moves the body 0.02 at 1 unit a second; the frames' own time does not count.
        Assert.Equal(steps * 0.02f, m.Transform.Position.X, 3);
        // Walking by frame time would give 0.83, which no multiple of 0.02 rounds to, so the two
        // ways of moving can't be confused.
        Assert.NotEqual(50 / 60f, m.Transform.Position.X, 2);
    }

    /// <summary>
    /// The mover starts at A, so each list has one real leg, to B. After it no leg with any length
    /// remains, and a loop mode would have nothing to walk.
    /// </summary>
    public static TheoryData<string, Vector3[], kLoopMode> Degenerate => new()
    {
        { "one point, loop", [B], kLoopMode.Loop },
        { "one point, back and forth", [B], kLoopMode.Reverse },
        { "all the same, loop", [B, B, B], kLoopMode.Loop },
        { "all the same, back and forth", [B, B, B], kLoopMode.Reverse },
        { "one point, stop", [B], kLoopMode.None },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_list_with_no_leg_to_loop_on_stops_on_its_point_and_reports_arrival_once(string name, Vector3[] points, kLoopMode mode)
    {
        using var host = Host();
        var m = Mover(A, mode, speed: 4f);
        var reached = 0;
        m.DelegateOnReached += () => reached++;
        m.SetPositions(points);
        m.Play();
        host.RunUntil(() => !m.IsPlaying, 20, () => m.Transform.Position, name);
        // Five more frames, so that a repeated arrival report would be counted.
        host.Step(5);
        Assert.Equal(B, m.Transform.Position);
        Assert.Equal(1, reached);
    }

    [Theory]
    [InlineData(kLoopMode.Loop)]
    [InlineData(kLoopMode.Reverse)]
    public void Standing_on_every_waypoint_drops_the_list_and_reports_at_once(kLoopMode mode)
    {
        using var host = Host();
        var m = Mover(B, mode);
        var reached = 0;
        m.DelegateOnReached += () => reached++;
        // Arrival is reported inside this call, before Play, so a handler has to be attached
        // earlier to hear it.
        m.SetPositions([B, B]);
        Assert.Equal(1, reached);
        Assert.Empty(m.TargetPositions);
        m.Play();
        Assert.False(m.IsPlaying);
    }

    [Fact]
    public void A_point_that_is_not_a_number_is_never_applied()
    {
        using var host = Host();
        var m = Mover(A);
        var reached = 0;
        m.DelegateOnReached += () => reached++;
        // NaN spreads through any arithmetic it enters, so a single write would leave the position
        // unusable for later moves.
        m.SetPositions([new Vector3(float.NaN, 0, 0)]);
        m.Play();
        host.Step(5);
        Assert.Equal(A, m.Transform.Position);
        Assert.Equal(0, reached);
    }

    [Fact]
    public void A_very_long_update_on_a_loop_ends_where_the_walk_would_be()
    {
        using var host = Host(frame: 0.3f);
        // A square of side 1 walked at 1000 units a second: 300 units a frame, 75 laps, ends on a corner.
        Vector3[] square = [new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 0)];
        var m = Mover(A, kLoopMode.Loop, speed: 1001f);
        m.SetPositions(square);
        m.Play();
        // This one update passes 300 corners, where float rounding can add up, so the comparison
        // below allows 0.01 instead of the default 0.0001.
        host.Step();
        // 300.3 units from A: 75 laps and 0.3 along the first side.
        Assert.Equal(new Vector3(0.3f, 0, 0), m.Transform.Position, new VectorNear(1e-2f));
        Assert.True(m.IsPlaying);
    }
}

/// <summary>Vectors equal within a small distance.</summary>
sealed class VectorNear(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself counts as equal, while a NaN coordinate never does, because its distance
    /// compares false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness can't be split into
    /// buckets, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
