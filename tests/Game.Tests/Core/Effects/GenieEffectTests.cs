/*
 * Checks the flight of a mesh's vertices to a point: their speeds, the two callbacks and the
 * return of the shape. Setup gives a GenieEffect a mesh and records the frame number of each
 * callback in a Run, so tests can check both how often and when they came. Host runs frames of
 * 0.01 s, which makes arrivals countable by hand. Each test calls Play and then steps the host,
 * since the vertices move frame by frame.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Core.Effects;

public class GenieEffectTests
{
    sealed class Run
    {
        public required GenieEffect Genie;
        public required Mesh Mesh;
        public readonly List<int> FirstReached = [];
        public readonly List<int> Finished = [];
    }

    static Run Setup(params Vector3[] vertices)
    {
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        var genie = new SceneObject("lid").AddComponent<GenieEffect>();
        var run = new Run { Genie = genie, Mesh = mesh };
        // The run exists before the callbacks are handed over because both of them write into its
        // lists.
        genie.Setup(mesh, () => run.FirstReached.Add(Time.FrameCount), () => run.Finished.Add(Time.FrameCount));
        return run;
    }

    static HeadlessHost Host()
    {
        // With this frame length a speed of 70 a second moves a vertex 0.7 units per frame, and 35
        // moves it 0.35.
        var host = new HeadlessHost { FrameDelta = 0.01f };
        host.Step();
        return host;
    }

    [Fact]
    public void Speed_falls_linearly_with_the_squared_distance_from_twice_the_base_to_the_base()
    {
        using var host = Host();
        var run = Setup(new Vector3(1, 0, 0), new Vector3(3, 0, 0), new Vector3(MathF.Sqrt(5), 0, 0));
        run.Genie.Play(Vector3.Zero);
        // The squared distances are 1, 9 and 5. The nearest gets 70 and the farthest 35; 5 lies
        // halfway from 1 to 9, so the third gets 70 - 35 * (5 - 1) / (9 - 1) = 52.5.
        Assert.Equal([70f, 35f, 52.5f], run.Genie.VertexControls.Select(c => MathF.Round(c.Speed, 3)));
        Assert.All(run.Genie.VertexControls, c => Assert.Equal(-Vector3.UnitX, c.Direction));
    }

    [Fact]
    public void The_first_arrival_and_the_end_are_reported_once_each_and_the_shape_comes_back()
    {
        using var host = Host();
        Vector3[] shape = [new(1, 0, 0), new(0, 3, 0), new(-2, 0, 0)];
        var run = Setup(shape);
        run.Genie.Play(Vector3.Zero);
        // The nearest flies 1 unit at 70 a second: it passes within the 2nd frame (0.7 after one).
        host.Step();
        Assert.Empty(run.FirstReached);
        host.Step();
        Assert.Single(run.FirstReached);
        // A vertex that passes the point is put exactly on it and does not overshoot, while the
        // slower ones are still on their way.
        Assert.Equal(Vector3.Zero, run.Mesh.VertexSpan[0]);
        Assert.NotEqual(shape[1], run.Mesh.VertexSpan[1]);
        host.RunUntil(() => !run.Genie.IsPlaying, 30, () => run.Mesh.VertexSpan[1], "the last arrival");
        Assert.Single(run.FirstReached);
        Assert.Single(run.Finished);
        // The farthest flies 3 units at 35 a second: it passes in the 9th frame.
        Assert.Equal(run.FirstReached[0] + 7, run.Finished[0]);
        Assert.Equal(shape, run.Mesh.Vertices);
        // Further frames after the end must not report it again.
        host.Step(5);
        Assert.Single(run.Finished);
    }

    /// <summary>
    /// Shapes at the edge of the speed formula. Where all distances are equal, the span between
    /// nearest and farthest is zero and cannot serve as a divisor; the empty mesh has no nearest
    /// vertex at all.
    /// </summary>
    public static TheoryData<string, Vector3[]> Degenerate => new()
    {
        { "every vertex at one distance", [new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0), new(0, -1, 0)] },
        { "a vertex on the point", [Vector3.Zero, new(0.5f, 0, 0)] },
        { "every vertex on the point", [Vector3.Zero, Vector3.Zero] },
        { "no vertices", [] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_degenerate_mesh_still_ends_its_flight(string name, Vector3[] shape)
    {
        using var host = Host();
        var run = Setup(shape);
        run.Genie.Play(Vector3.Zero);
        // The range also catches a speed that is not a number, which a division of zero by zero
        // would give.
        Assert.All(run.Genie.VertexControls, c => Assert.InRange(c.Speed, GenieEffect.SPEED, 2 * GenieEffect.SPEED));
        host.RunUntil(() => !run.Genie.IsPlaying, 20, () => run.Genie.VertexControls.Count(c => !c.Finish), name);
        Assert.Single(run.Finished);
        // With no vertices nothing can arrive first, yet the end is still reported once.
        Assert.Equal(shape.Length > 0 ? 1 : 0, run.FirstReached.Count);
        Assert.Equal(shape, run.Mesh.Vertices);
    }

    [Fact]
    public void Playing_again_mid_flight_starts_over_from_where_the_vertices_are_and_still_ends()
    {
        using var host = Host();
        Vector3[] shape = [new(1, 0, 0), new(4, 0, 0), new(0, 6, 0)];
        var run = Setup(shape);
        run.Genie.Play(Vector3.Zero);
        host.Step(5);
        // By now the nearest vertex has arrived and the farthest, at 0.35 a frame, has covered
        // 1.75 of its 6 units. The first flight has therefore reported its first arrival but not
        // its end, which gives two first arrivals and one end in total.
        run.Genie.Play(Vector3.Zero);
        host.RunUntil(() => !run.Genie.IsPlaying, 40, () => run.Mesh.VertexSpan[2], "the end of the second flight");
        Assert.Equal(2, run.FirstReached.Count);
        Assert.Single(run.Finished);
        // The shape that returns is the one from before the first flight, not the half-flown one
        // the second flight started from.
        Assert.Equal(shape, run.Mesh.Vertices);
    }
}
