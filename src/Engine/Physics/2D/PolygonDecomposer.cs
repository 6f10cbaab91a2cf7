using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Turns any polygon path into convex pieces the solver accepts. Aether replaces concave input with its hull and
/// gives nothing (or garbage) for self-crossing paths, and a drawn stroke is both: long, thin and free to cross
/// itself. So: clean the path, cut a stroke-like band into quads across its width, hand other simple paths to the
/// Bayazit partition, and fall back to thin boxes along the edges. Every piece is re-hulled and degenerate pieces
/// are dropped, so the result is always safe to build fixtures from (possibly empty).
/// </summary>
public static class PolygonDecomposer
{
    /// <summary>Points closer than this are merged; Aether needs edges longer than its linear slop.</summary>
    public const float MinEdge = 0.005f;

    /// <summary>Pieces with a smaller area are dropped (they only make the solver jitter).</summary>
    public const float MinArea = 1e-5f;

    /// <summary>Width of the boxes the last fallback lays along each edge.</summary>
    public const float SegmentWidth = 0.05f;

    public const int MaxPieceVertices = 8;

    public static List<Vector2[]> Decompose(IReadOnlyList<Vector2> path)
    {
        var raw = new List<Vector2>(path.Count);
        foreach (var p in path)
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
                raw.Add(p);
        if (raw.Count > 1 && Vector2.DistanceSquared(raw[0], raw[^1]) < MinEdge * MinEdge)
            raw.RemoveAt(raw.Count - 1);
        if (raw.Count < 3)
            return [];

        if (IsBand(raw))
        {
            var band = SplitBand(raw);
            if (band.Count > 0)
                return band;
        }

        var clean = Clean(raw);
        if (clean.Count < 3)
            return [];
        if (IsSimple(clean))
        {
            var pieces = Partition(clean);
            if (pieces.Count > 0)
                return pieces;
        }
        return SplitIntoSegments(clean);
    }

    /// <summary>Merges near-identical neighbours and drops points on a straight line.</summary>
    internal static List<Vector2> Clean(List<Vector2> pts)
    {
        var merged = new List<Vector2>(pts.Count);
        foreach (var p in pts)
            if (merged.Count == 0 || Vector2.DistanceSquared(merged[^1], p) >= MinEdge * MinEdge)
                merged.Add(p);
        while (merged.Count > 1 && Vector2.DistanceSquared(merged[0], merged[^1]) < MinEdge * MinEdge)
            merged.RemoveAt(merged.Count - 1);

        bool changed = true;
        while (changed && merged.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < merged.Count && merged.Count >= 3; i++)
            {
                var a = merged[(i + merged.Count - 1) % merged.Count];
                var b = merged[i];
                var c = merged[(i + 1) % merged.Count];
                float cross = Cross(b - a, c - b);
                float scale = (b - a).Length() * (c - b).Length();
                // Collinear (or folding straight back): the middle point adds no area.
                if (MathF.Abs(cross) <= 1e-4f * scale && Vector2.Dot(b - a, c - b) >= 0)
                {
                    merged.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
        return merged;
    }

    /// <summary>
    /// A band is an even path whose first half runs along one side and second half back along the other, the shape
    /// a stroke's outline has. Point i faces point n-1-i across the band.
    /// </summary>
    internal static bool IsBand(List<Vector2> pts)
    {
        int n = pts.Count;
        if (n < 4 || n % 2 != 0)
            return false;
        float length = 0, maxWidth = 0;
        for (int i = 0; i < n / 2 - 1; i++)
            length += Vector2.Distance(pts[i], pts[i + 1]);
        for (int i = 0; i < n / 2; i++)
            maxWidth = MathF.Max(maxWidth, Vector2.Distance(pts[i], pts[n - 1 - i]));
        return length > 0 && maxWidth * 2 <= length;
    }

    internal static List<Vector2[]> SplitBand(List<Vector2> pts)
    {
        int n = pts.Count;
        var pieces = new List<Vector2[]>();
        Vector2[]? current = null;
        float currentArea = 0;
        for (int i = 0; i < n / 2 - 1; i++)
        {
            var quad = ConvexHull([pts[i], pts[i + 1], pts[n - 2 - i], pts[n - 1 - i]]);
            if (quad == null)
                continue;
            float quadArea = Area(quad);
            if (current != null)
            {
                // Straight runs merge into one piece: fewer fixtures, and flat faces give the solver two-point
                // contacts instead of slivers rocking on single corners.
                var merged = ConvexHull([.. current, .. quad]);
                if (merged != null && merged.Length <= MaxPieceVertices && Area(merged) <= (currentArea + quadArea) * 1.01f)
                {
                    current = merged;
                    currentArea = Area(merged);
                    continue;
                }
                pieces.Add(current);
            }
            current = quad;
            currentArea = quadArea;
        }
        if (current != null)
            pieces.Add(current);
        return pieces;
    }

    static List<Vector2[]> Partition(List<Vector2> pts)
    {
        var vertices = new Vertices(pts.Count);
        foreach (var p in pts)
            vertices.Add(new AVector2(p.X, p.Y));
        vertices.ForceCounterClockWise();
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f);
        }
        catch (Exception)
        {
            return [];
        }
        var pieces = new List<Vector2[]>(parts.Count);
        float area = 0;
        foreach (var part in parts)
        {
            var points = new List<Vector2>(part.Count);
            foreach (var v in part)
                points.Add(new Vector2(v.X, v.Y));
            foreach (var piece in SplitLarge(points))
            {
                var hull = ConvexHull(piece);
                if (hull == null)
                    continue;
                pieces.Add(hull);
                area += Area(hull);
            }
        }
        // A partition that lost or invented much area went wrong; let the caller fall back.
        float expected = MathF.Abs(SignedArea(pts));
        if (expected <= MinArea || MathF.Abs(area - expected) > expected * 0.05f)
            return [];
        return pieces;
    }

    /// <summary>Fans a convex piece with too many vertices into pieces the solver takes.</summary>
    static IEnumerable<List<Vector2>> SplitLarge(List<Vector2> piece)
    {
        if (piece.Count <= MaxPieceVertices)
        {
            yield return piece;
            yield break;
        }
        int start = 1;
        while (start < piece.Count - 1)
        {
            int end = Math.Min(start + MaxPieceVertices - 2, piece.Count - 1);
            var part = new List<Vector2> { piece[0] };
            for (int i = start; i <= end; i++)
                part.Add(piece[i]);
            yield return part;
            start = end;
        }
    }

    /// <summary>Last resort for self-crossing paths that are no band: a thin box along every edge.</summary>
    internal static List<Vector2[]> SplitIntoSegments(List<Vector2> pts)
    {
        var pieces = new List<Vector2[]>(pts.Count);
        float half = SegmentWidth / 2;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var d = b - a;
            float len = d.Length();
            if (len < MinEdge)
                continue;
            var nrm = new Vector2(-d.Y, d.X) / len * half;
            var hull = ConvexHull([a - nrm, b - nrm, b + nrm, a + nrm]);
            if (hull != null)
                pieces.Add(hull);
        }
        return pieces;
    }

    /// <summary>Counter-clockwise convex hull with merged close points, or null when it has no usable area.</summary>
    internal static Vector2[]? ConvexHull(IReadOnlyList<Vector2> input)
    {
        var pts = input.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y))
            .OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3)
            return null;
        var hull = new List<Vector2>(pts.Count * 2);
        for (int pass = 0; pass < 2; pass++)
        {
            int floor = hull.Count;
            foreach (var p in pts)
            {
                while (hull.Count >= floor + 2 && Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            pts.Reverse();
        }
        var merged = new List<Vector2>(hull.Count);
        foreach (var p in hull)
            if (merged.Count == 0 || Vector2.DistanceSquared(merged[^1], p) >= MinEdge * MinEdge)
                merged.Add(p);
        while (merged.Count > 1 && Vector2.DistanceSquared(merged[0], merged[^1]) < MinEdge * MinEdge)
            merged.RemoveAt(merged.Count - 1);
        if (merged.Count < 3 || merged.Count > MaxPieceVertices)
            return merged.Count > MaxPieceVertices ? ReduceHull(merged) : null;
        var result = merged.ToArray();
        return Area(result) >= MinArea ? result : null;
    }

    static Vector2[]? ReduceHull(List<Vector2> hull)
    {
        // Rare: only reachable through odd partitions. Keep evenly spaced hull points; still convex.
        var picked = new Vector2[MaxPieceVertices];
        for (int i = 0; i < MaxPieceVertices; i++)
            picked[i] = hull[i * hull.Count / MaxPieceVertices];
        return Area(picked) >= MinArea ? picked : null;
    }

    internal static bool IsSimple(List<Vector2> pts)
    {
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var a1 = pts[i];
            var a2 = pts[(i + 1) % n];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                    continue;
                if (SegmentsCross(a1, a2, pts[j], pts[(j + 1) % n]))
                    return false;
            }
        }
        return true;
    }

    static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q2 - q1, p1 - q1), d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1), d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
            return true;
        // Touching counts as crossing: the partition cannot handle it either.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float sum = 0;
        for (int i = 0; i < pts.Count; i++)
            sum += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return sum / 2;
    }

    internal static float Area(IReadOnlyList<Vector2> pts) => MathF.Abs(SignedArea(pts));

    internal static bool IsConvexCcw(IReadOnlyList<Vector2> pts)
    {
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            if (Cross(b - a, c - b) <= 0)
                return false;
        }
        return true;
    }
}
