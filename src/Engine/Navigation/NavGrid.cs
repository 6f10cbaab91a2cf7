/*
 * Turns walkable outlines into a grid of cells that point, nearest-cell and straight-line queries
 * read. Build takes the bounding box of the usable outlines, sizes the grid to it and marks the
 * cells whose centre lies inside an outline. The walkable and height arrays share one row-by-row
 * layout, cell (x, z) at index z * Width + x, and are filled before the constructor receives them.
 * Queries turn a point into a cell with CellOf and go back with CentreOf.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable area rasterised into square cells on the horizontal x-z plane. Each cell remembers the height of
/// the walkable area covering it. Built from convex or concave outlines; overlapping areas simply merge.
/// </summary>
public sealed class NavGrid
{
    readonly bool[] _walkable;
    readonly float[] _height;

    public float CellSize { get; }
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount { get; }

    NavGrid(float cellSize, Vector2 origin, int width, int depth, bool[] walkable, float[] height)
    {
        CellSize = cellSize;
        Origin = origin;
        Width = width;
        Depth = depth;
        _walkable = walkable;
        _height = height;
        WalkableCount = walkable.Count(w => w);
    }

    /// <summary>One walkable outline: points on the x-z plane (x, z) and its height.</summary>
    public readonly record struct Area(IReadOnlyList<Vector2> Outline, float Height);

    public static NavGrid Build(IReadOnlyList<Area> areas, float cellSize)
    {
        // Written as a negated comparison so that NaN, which fails any comparison, is rejected
        // too.
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        var usable = areas.Where(a => a.Outline.Count >= 3 && a.Outline.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y))).ToList();
        // With zero width and depth no cell is in bounds, so IsWalkable and TryNearest answer
        // false without reading the empty arrays.
        if (usable.Count == 0)
            return new NavGrid(cellSize, Vector2.Zero, 0, 0, [], []);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var a in usable)
            foreach (var p in a.Outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        // Rounding up keeps the far edge covered: an extent of 10 with cells of 4 gives 3 cells.
        // The minimum of 1 keeps an outline with no extent on one axis from producing an empty
        // array.
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        // A runaway outline must not eat the memory: coarsen instead.
        while ((long)width * depth > 4_000_000)
        {
            // Doubling quarters the cell count: 2000 by 2000 units at 0.5 is 16 million cells, at
            // 1 it is 4 million and the loop ends. The grid's CellSize can therefore be larger
            // than the size asked for.
            cellSize *= 2;
            width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
            depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        }
        var walkable = new bool[width * depth];
        var height = new float[width * depth];
        foreach (var a in usable)
        {
            var lo = Vector2.Min(a.Outline.Aggregate(Vector2.Min), max);
            var hi = a.Outline.Aggregate(Vector2.Max);
            int x0 = Math.Clamp((int)((lo.X - min.X) / cellSize), 0, width - 1);
            // A point on the far edge divides to exactly the cell count, such as 10 in a grid of
            // 10, so the clamp brings it back to the last cell, 9.
            int x1 = Math.Clamp((int)((hi.X - min.X) / cellSize), 0, width - 1);
            int z0 = Math.Clamp((int)((lo.Y - min.Y) / cellSize), 0, depth - 1);
            int z1 = Math.Clamp((int)((hi.Y - min.Y) / cellSize), 0, depth - 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var centre = min + new Vector2((x + 0.5f) * cellSize, (z + 0.5f) * cellSize);
                    // The centre alone decides, so an outline that slips between centres marks
                    // nothing.
                    if (!Contains(a.Outline, centre))
                        continue;
                    int i = z * width + x;
                    // The first area sets the height outright and later ones can only raise it.
                    // Taking the maximum against the array's initial 0 would lift an area at -2 up
                    // to 0.
                    height[i] = walkable[i] ? MathF.Max(height[i], a.Height) : a.Height;
                    walkable[i] = true;
                }
        }
        return new NavGrid(cellSize, min, width, depth, walkable, height);
    }

    static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Even-odd rule: each edge crossed to the right of p flips the answer. The strict
            // comparison on both ends counts a shared vertex once and skips horizontal edges, so
            // the division never sees equal Y values.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>
    /// The bounds test must come first: in a grid 10 wide, (-1, 1) would otherwise index 9, the
    /// last cell of the row before.
    /// </summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    /// <summary>
    /// Does no bounds check, so callers test IsWalkable first; a cell that no area covers reads 0.
    /// </summary>
    public float HeightAt(int x, int z) => _height[z * Width + x];

    /// <summary>
    /// Floor rather than a plain cast, which would round -0.5 to 0 and place a point outside the
    /// grid in its first cell.
    /// </summary>
    public (int X, int Z) CellOf(Vector2 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Y - Origin.Y) / CellSize));

    public Vector2 CentreOf(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    /// <summary>The walkable cell nearest to p within maxDistance, searched ring by ring.</summary>
    public bool TryNearest(Vector2 p, float maxDistance, out int cellX, out int cellZ)
    {
        var (cx, cz) = CellOf(p);
        cellX = cellZ = -1;
        if (Width == 0)
            return false;
        if (IsWalkable(cx, cz))
        {
            (cellX, cellZ) = (cx, cz);
            return true;
        }
        int rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = float.MaxValue;
        for (int r = 1; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    // Visits just the border of the square, since the inner cells belonged to
                    // earlier rings.
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r)
                        continue;
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z))
                        continue;
                    float d = Vector2.Distance(CentreOf(x, z), p);
                    if (d < best)
                    {
                        best = d;
                        (cellX, cellZ) = (x, z);
                    }
                }
            // Cells of the next ring are at least r cells away; stop once nothing there can be nearer.
            if (best <= r * CellSize)
                break;
        }
        // Distance is measured to the cell's centre, hence the extra cell of tolerance. On false
        // the out values may still name a cell that was found too far away; they are -1 when none
        // was found.
        return cellX >= 0 && best <= maxDistance + CellSize;
    }

    /// <summary>Whether a straight walk from a to b stays on walkable cells (sampled at a quarter cell).</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        // A length of 2 with cells of 1 gives 8 steps and 9 samples. Equal points still give one
        // step, so LineOfSight(p, p) tests whether the cell under p is walkable.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            var (x, z) = CellOf(Vector2.Lerp(a, b, i / (float)steps));
            if (!IsWalkable(x, z))
                return false;
        }
        return true;
    }
}
