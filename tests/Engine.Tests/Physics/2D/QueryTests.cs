/*
 * Checks the ray, circle and overlap queries of Physics2D against boxes at known places. Each test
 * gets a fresh scene from Row and queries it through static calls that name no scene. The host is
 * not stepped after the objects are added, so queries must find colliders and transform changes
 * that no simulation step has processed yet.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class QueryTests
{
    const int Default = 0, IgnoreRaycast = 2, Touchable = 8;

    /// <summary>Unit boxes on the x axis at 2 (Default), 4 (Ignore Raycast), 6 (Touchable), 8 (Default, trigger).</summary>
    static PhysicsTestScene Row()
    {
        var s = new PhysicsTestScene();
        // Boxes are added from far to near, so a result sorted nearest first can't come from
        // creation order.
        s.Box(new Vector2(8, 0), Vector2.One, Default, "trigger").IsTrigger = true;
        s.Box(new Vector2(6, 0), Vector2.One, Touchable, "touchable");
        s.Box(new Vector2(4, 0), Vector2.One, IgnoreRaycast, "ignored");
        s.Box(new Vector2(2, 0), Vector2.One, Default, "default");
        return s;
    }

    /// <summary>
    /// The -2 row is a marker, not a mask: it selects the overloads without a mask argument, which
    /// leave out the Ignore Raycast layer. A mask of -1 has all bits set and brings that layer
    /// back; 0 matches nothing.
    /// </summary>
    [Theory]
    [InlineData(-2, "default,touchable,trigger")]
    [InlineData(1 << Touchable, "touchable")]
    [InlineData(-1, "default,ignored,touchable,trigger")]
    [InlineData(1 << IgnoreRaycast | 1 << Default, "default,ignored,trigger")]
    [InlineData(0, "")]
    public void RaycastAllHonoursTheMaskNearestFirst(int mask, string expected)
    {
        using var s = Row();

        var hits = mask == -2 ? Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX) : Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 100, mask);

        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider!.Name)));
        Assert.Equal(hits.Select(h => h.Distance).Order(), hits.Select(h => h.Distance));
        var nearest = mask == -2 ? Physics2D.Raycast(Vector2.Zero, Vector2.UnitX) : Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100, mask);
        // Splitting an empty string gives one empty entry, so the mask 0 row expects "", which is
        // what a hit that converts to false yields.
        Assert.Equal(expected.Split(',')[0], nearest ? nearest.Collider!.Name : "");
    }

    [Fact]
    public void RaycastReportsPointNormalDistanceAndRespectsLength()
    {
        using var s = Row();

        // The direction has length 3, yet the distance must be 1.5 in world units, not 0.5
        // direction lengths. The box at 2 has its near face at 1.5.
        var hit = Physics2D.Raycast(new Vector2(0, 0.2f), new Vector2(3, 0));

        Assert.Equal("default", hit.Collider!.Name);
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(1.5f, 0.2f), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f));
        Assert.Equal(0f, Physics2D.Raycast(new Vector2(2, 0), Vector2.UnitX).Distance); // starts inside
        Physics2D.QueriesHitTriggers = false;
        Assert.DoesNotContain(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX), h => h.Collider!.Name == "trigger");
    }

    [Fact]
    public void CircleCastTouchesEarlierAndWider()
    {
        using var s = Row();

        var hit = Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX);
        Assert.Equal("default", hit.Collider!.Name);
        // The circle's centre stops one radius short of the face: 1.5 - 0.25 = 1.25. Centroid is
        // that centre, while Point lies on the box.
        Assert.Equal(1.25f, hit.Distance, 3);
        Assert.Equal(new Vector2(1.25f, 0), hit.Centroid);
        Assert.Equal(1.5f, hit.Point.X, 3);

        // Passes just above the boxes: a ray misses, a circle grazes the corner.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0.6f), Vector2.UnitX));
        var graze = Physics2D.CircleCast(new Vector2(0, 0.6f), 0.2f, Vector2.UnitX);
        Assert.Equal("default", graze.Collider!.Name);
        // The corner (1.5, 0.5) is 0.1 below the circle's path, so contact comes √(0.2² - 0.1²) ≈
        // 0.173 before it, at about 1.327.
        Assert.InRange(graze.Distance, 1.5f - 0.2f, 1.5f);
        Assert.InRange(Vector2.Distance(new Vector2(1.5f, 0.5f), graze.Point), 0, 1e-4f);
        Assert.Equal("touchable", Physics2D.CircleCast(new Vector2(0, 0.6f), 0.2f, Vector2.UnitX, 50, 1 << Touchable).Collider!.Name);
    }

    [Fact]
    public void OverlapsAndZeroLengthRaysFindWhatIsUnderAPoint()
    {
        using var s = Row();
        var edge = s.Make("edge", new Vector2(0, 3)).AddComponent<EdgeCollider2D>();
        edge.Points = [new(-1, 0), new(1, 0)];
        edge.EdgeRadius = 0.075f;
        var water = s.Ball(new Vector2(2.2f, 0), 0.1f, "water");
        water.SceneObject.Transform.Position = new Vector3(2.2f, 0, -1); // in front of the box
        water.GravityScale = 0;

        Assert.Equal("default", Physics2D.OverlapPoint(new Vector2(1.8f, 0.1f))!.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0))); // only an ignored layer there
        Assert.Equal("edge", Physics2D.OverlapPoint(new Vector2(0.5f, 3.07f))!.Name); // within the edge radius
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 3.08f)));
        // The circle's centre is 0.3 above the line, within the 0.25 + 0.075 = 0.325 at which they
        // touch.
        Assert.Equal("edge", Physics2D.OverlapCircle(new Vector2(0.5f, 3.3f), 0.25f)!.Name);
        Assert.Equal(["water", "default"], Physics2D.OverlapPointAll(new Vector2(2.2f, 0)).Select(c => c.Name));
        var under = Physics2D.Raycast(new Vector2(2.2f, 0), Vector2.Zero);
        Assert.Equal("water", under.Collider!.Name); // nearest to the camera first
        Assert.Equal(0f, under.Distance);

        // into a caller's list, emptied first, with the mask
        var found = new List<Collider2D> { water.SceneObject.GetComponent<Collider2D>()! };
        // The list goes in holding one entry, so a count of 2 also shows it was cleared. The
        // circle spans x 1.8 to 4.2 and touches the ignored box too, which the default mask drops.
        Assert.Equal(2, Physics2D.OverlapCircle(new Vector2(3, 0), 1.2f, found));
        Assert.Equal(["water", "default"], found.Select(c => c.Name));
        // Spans x 3.8 to 6.2, over both the ignored and the touchable box; the mask keeps only the
        // latter.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(5, 0), 1.2f, found, 1 << Touchable));
        Assert.Equal("touchable", found[0].Name);
    }
}
