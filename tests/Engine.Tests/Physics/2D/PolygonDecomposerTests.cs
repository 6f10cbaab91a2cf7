/*
 * Checks that PolygonDecomposer cuts outlines into convex pieces the solver accepts, and returns
 * none for degenerate paths. A test passes a path to Decompose, runs the result through
 * AssertSafePieces for the limits on each piece, then checks what is special to that shape, such
 * as total area, an open notch or the piece count. StrokeOutline and LoopingCentreLine are
 * internal because the stroke collider tests build their strokes from them too.
 */
using System.Numerics;
using Engine.Physics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Xunit;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests.Physics;

public class PolygonDecomposerTests
{
    /// <summary>Outline of a stroke of the given width along a centre line: one side forward, the other back.</summary>
    internal static List<Vector2> StrokeOutline(IReadOnlyList<Vector2> centre, float width)
    {
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < centre.Count; i++)
        {
            // The direction runs from the previous point to the next; at either end the index is
            // clamped, leaving the one adjoining segment. The two points must differ, since
            // normalizing a zero vector gives NaN.
            var d = Vector2.Normalize(centre[Math.Min(i + 1, centre.Count - 1)] - centre[Math.Max(i - 1, 0)]);
            // The left-hand normal: heading along +x with width 0.4, left lies at y +0.2 and right
            // at -0.2.
            var n = new Vector2(-d.Y, d.X) * (width / 2);
            left.Add(centre[i] + n);
            right.Add(centre[i] - n);
        }
        // Without the reversal the closing edges would cut across the band. A line heading right
        // gives a clockwise outline, while the pieces must come out counter-clockwise.
        right.Reverse();
        return [.. left, .. right];
    }

    /// <summary>A stroke that curls round and crosses itself, the way a player scribbles.</summary>
    internal static List<Vector2> LoopingCentreLine()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 60; i++)
        {
            // t ends at 2.6π, 1.3 turns. x changes at a rate of 0.6 + 1.2·cos(t), negative once
            // cos(t) drops below -0.5, so the line doubles back and crosses itself.
            float t = i / 60f * MathF.PI * 2.6f;
            pts.Add(new Vector2(t * 0.6f - 2 + 1.2f * MathF.Sin(t), 1.2f * MathF.Cos(t)));
        }
        return pts;
    }

    static void AssertSafePieces(List<Vector2[]> pieces)
    {
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Length, 3, PolygonDecomposer.MaxPieceVertices);
            Assert.True(PolygonDecomposer.IsConvexCcw(piece), "piece is not convex and counter-clockwise");
            Assert.True(PolygonDecomposer.Area(piece) >= PolygonDecomposer.MinArea);
            for (int i = 0; i < piece.Length; i++)
                Assert.True(Vector2.Distance(piece[i], piece[(i + 1) % piece.Length]) >= PolygonDecomposer.MinEdge);
        }
    }

    [Fact]
    public void SelfCrossingStrokeBecomesConvexPiecesCoveringItsArea()
    {
        var centre = LoopingCentreLine();
        var outline = StrokeOutline(centre, 0.4f);
        // Guards the premise: with a simple outline the test would say nothing about crossings.
        Assert.False(PolygonDecomposer.IsSimple(outline));

        var pieces = PolygonDecomposer.Decompose(outline);

        AssertSafePieces(pieces);
        float length = 0;
        for (int i = 1; i < centre.Count; i++)
            length += Vector2.Distance(centre[i - 1], centre[i]);
        float area = pieces.Sum(p => PolygonDecomposer.Area(p));
        // A band's area is its length times its width; 20% either way leaves room for the bends
        // and the crossing.
        Assert.InRange(area, length * 0.4f * 0.8f, length * 0.4f * 1.2f);

        // Aether accepts every piece and the body stays put under its own weight on nothing (no NaN, no explosion).
        var world = new World(new AVector2(0, -9.81f));
        var body = world.CreateBody(default, 0, BodyType.Dynamic);
        foreach (var piece in pieces)
            body.CreatePolygon(new Vertices(piece.Select(p => new AVector2(p.X, p.Y))), 1f);
        for (int i = 0; i < 50; i++)
            world.Step(0.02f);
        Assert.True(float.IsFinite(body.Position.Y) && float.IsFinite(body.Rotation));
        // Gravity pulls evenly on the whole body and gives no torque, so spin would point to bad
        // mass data.
        Assert.InRange(body.AngularVelocity, -0.01f, 0.01f);
    }

    [Fact]
    public void ConcavePathKeepsItsNotchOpen()
    {
        // A U: the notch between the arms must stay empty (a hull would fill it).
        Vector2[] u = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

        var pieces = PolygonDecomposer.Decompose(u);

        AssertSafePieces(pieces);
        // The 3 by 3 square less the 1 by 2 notch: 9 - 2 = 7.
        Assert.Equal(7f, pieces.Sum(p => PolygonDecomposer.Area(p)), 2);
        Assert.DoesNotContain(pieces, p => Inside(p, new Vector2(1.5f, 2f)));
        Assert.Contains(pieces, p => Inside(p, new Vector2(0.5f, 2.5f)));
    }

    static bool Inside(Vector2[] convex, Vector2 p)
    {
        // Holds for counter-clockwise pieces: a point to the right of an edge gives a negative
        // cross product and is outside, and a point on the border counts as inside.
        for (int i = 0; i < convex.Length; i++)
            if (PolygonDecomposer.Cross(convex[(i + 1) % convex.Length] - convex[i], p - convex[i]) < 0)
                return false;
        return true;
    }

    public static TheoryData<string, Vector2[]> Degenerate => new()
    {
        { "empty", [] },
        { "two points", [new(0, 0), new(1, 1)] },
        { "collinear", [new(0, 0), new(1, 0), new(2, 0), new(3, 0)] },
        { "same point", [new(1, 1), new(1, 1), new(1, 1), new(1, 1)] },
        { "not finite", [new(0, 0), new(float.NaN, 1), new(1, 0), new(float.PositiveInfinity, 3)] },
        { "back and forth", [new(0, 0), new(1, 0), new(2, 0), new(1, 0)] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegeneratePathsGiveNoPiecesInsteadOfFailing(string name, Vector2[] path)
    {
        var pieces = PolygonDecomposer.Decompose(path);
        Assert.True(pieces.Count == 0, $"{name}: {pieces.Count} pieces");
    }

    [Fact]
    public void BowtieFallsBackToEdgeBoxes()
    {
        // The edges cross at (1, 1) and the two triangles wind opposite ways, so the signed area
        // cancels to 0. The four pieces expected are one for each edge, the closing one included.
        Vector2[] bowtie = [new(0, 0), new(2, 2), new(2, 0), new(0, 2)];

        var pieces = PolygonDecomposer.Decompose(bowtie);

        AssertSafePieces(pieces);
        Assert.Equal(4, pieces.Count);
    }

    [Fact]
    public void LargeConvexPiecesAreSplitToTheSolverLimit()
    {
        var circle = Enumerable.Range(0, 24)
            .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 24), MathF.Sin(i * MathF.Tau / 24))).ToArray();

        var pieces = PolygonDecomposer.Decompose(circle);

        AssertSafePieces(pieces);
        // Compared with the 24-gon's own area, about 3.106, not with π.
        Assert.Equal(PolygonDecomposer.Area(circle), pieces.Sum(p => PolygonDecomposer.Area(p)), 2);
    }
}
