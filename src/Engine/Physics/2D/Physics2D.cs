using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// 2D queries and world settings of the current engine context. Masks select layers of the colliders' scene
/// objects; without one, every layer but "Ignore Raycast" is searched. Results are nearest first.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public static int DefaultRaycastLayers => LayerMask.DefaultRaycastLayers.Value;

    public const int AllLayers = -1;

    /// <summary>Unbounded queries stop this far away.</summary>
    public const float MaxQueryDistance = 100_000f;

    static PhysicsWorld2D World => PhysicsWorld2D.For(EngineContext.Current);

    /// <summary>Default (0, -9.81).</summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Solver velocity iterations per step (default 8).</summary>
    public static int VelocityIterations { get => World.VelocityIterations; set => World.VelocityIterations = value; }

    /// <summary>Solver position iterations per step (default 3).</summary>
    public static int PositionIterations { get => World.PositionIterations; set => World.PositionIterations = value; }

    /// <summary>Bodies at rest stop being simulated until something touches them (default on).</summary>
    public static bool AllowSleep { get => World.AllowSleep; set => World.AllowSleep = value; }

    /// <summary>Whether queries report triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>
    /// The nearest collider along the ray. A ray that starts inside a collider hits it at distance 0. A zero
    /// direction asks what lies under the origin (as a ray along z would), nearest to the camera first.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -2)
    {
        var hits = Cast(origin, direction, distance, 0, Mask(layerMask), firstOnly: true);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -2) =>
        Cast(origin, direction, distance, 0, Mask(layerMask), firstOnly: false).ToArray();

    /// <summary>The first collider a circle moving along the direction touches.</summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -2)
    {
        if (!(radius >= 0))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must not be negative");
        var hits = Cast(origin, direction, distance, radius, Mask(layerMask), firstOnly: true);
        return hits.Count > 0 ? hits[0] : default;
    }

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -2)
    {
        if (!(radius >= 0))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must not be negative");
        return Cast(origin, direction, distance, radius, Mask(layerMask), firstOnly: false).ToArray();
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -2) => First(point, 0, Mask(layerMask));

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -2) => All(point, 0, Mask(layerMask));

    /// <summary>
    /// The colliders under the point, nearest first, into <paramref name="results"/> (emptied first), without
    /// garbage: for a test repeated every frame. Returns how many.
    /// </summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = -2)
    {
        results.Clear();
        Overlap(point, 0, Mask(layerMask), results);
        return results.Count;
    }

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = -2) => First(point, radius, Mask(layerMask));

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = -2) => All(point, radius, Mask(layerMask));

    /// <summary>The colliders the circle overlaps, nearest first, into <paramref name="results"/> (emptied first), without garbage. Returns how many.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = -2)
    {
        results.Clear();
        Overlap(point, radius, Mask(layerMask), results);
        return results.Count;
    }

    static Collider2D? First(Vector2 point, float radius, int mask)
    {
        var found = World.QueryColliders;
        Overlap(point, radius, mask, found);
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }

    static Collider2D[] All(Vector2 point, float radius, int mask)
    {
        var found = World.QueryColliders;
        Overlap(point, radius, mask, found);
        var all = found.ToArray();
        found.Clear();
        return all;
    }

    /// <summary>-2 stands for "no mask given".</summary>
    static int Mask(int layerMask) => layerMask == -2 ? DefaultRaycastLayers : layerMask;

    static bool Accepts(PhysicsWorld2D world, Collider2D c, int mask) =>
        !c.IsDestroyed && (mask & (1 << c.SceneObject.Layer)) != 0 && (world.QueriesHitTriggers || !c.IsTrigger);

    static List<RaycastHit2D> Cast(Vector2 origin, Vector2 direction, float distance, float radius, int mask, bool firstOnly)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y))
            throw new ArgumentException("origin and direction must be finite");
        if (float.IsNaN(distance) || distance < 0)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "distance must not be negative");
        var world = World;
        world.Sync();
        float len = direction.Length();
        var hits = new List<RaycastHit2D>();
        if (len < 1e-7f)
        {
            var under = new List<Collider2D>();
            Overlap(origin, radius, mask, under);
            foreach (var c in under)
                hits.Add(new RaycastHit2D { Collider = c, Point = origin, Distance = 0, Centroid = origin });
            return hits;
        }
        var dir = direction / len;
        float max = MathF.Min(distance, MaxQueryDistance);
        var end = origin + dir * max;
        var pad = new Vector2(radius);
        var fixtures = world.QueryFixtures;
        world.QueryBox(Vector2.Min(origin, end) - pad, Vector2.Max(origin, end) + pad, fixtures);
        var best = new Dictionary<Collider2D, RaycastHit2D>();
        foreach (var f in fixtures)
        {
            var c = (Collider2D)f.Tag;
            if (!Accepts(world, c, mask))
                continue;
            if (!ShapeQueries.Cast(f, origin, dir, max, radius, out float d, out var point, out var normal))
                continue;
            if (best.TryGetValue(c, out var known) && known.Distance <= d)
                continue;
            best[c] = new RaycastHit2D
            {
                Collider = c,
                Point = point,
                Normal = normal,
                Distance = d,
                Fraction = float.IsPositiveInfinity(distance) ? 0 : d / max,
                Centroid = origin + dir * d,
            };
        }
        fixtures.Clear();
        hits.AddRange(best.Values);
        // Ties (several colliders at the same distance) go to the one made first, so results are stable.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Id.CompareTo(b.Collider!.Id));
        if (firstOnly && hits.Count > 1)
            hits.RemoveRange(1, hits.Count - 1);
        return hits;
    }

    /// <summary>Adds the colliders the circle overlaps to <paramref name="found"/>, nearest first.</summary>
    static void Overlap(Vector2 point, float radius, int mask, List<Collider2D> found)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            throw new ArgumentException("point must be finite", nameof(point));
        var world = World;
        world.Sync();
        var fixtures = world.QueryFixtures;
        var pad = new Vector2(MathF.Max(radius, 0.001f));
        world.QueryBox(point - pad, point + pad, fixtures);
        int from = found.Count;
        foreach (var f in fixtures)
        {
            var c = (Collider2D)f.Tag;
            if (found.IndexOf(c, from) >= 0 || !Accepts(world, c, mask))
                continue;
            if (ShapeQueries.OverlapCircle(f, point, radius))
                found.Add(c);
        }
        fixtures.Clear();
        // Nearest to the camera (smallest z) first, then the one made first.
        found.Sort(from, found.Count - from, NearestFirst);
    }

    static readonly Comparer<Collider2D> NearestFirst = Comparer<Collider2D>.Create((a, b) =>
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        return za != zb ? za.CompareTo(zb) : a.Id.CompareTo(b.Id);
    });
}
