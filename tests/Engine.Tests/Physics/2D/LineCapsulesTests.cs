using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class LineCapsulesTests
{
    /// <summary>Distance from the line to the far side of a capsule: half its core box plus its skin.</summary>
    static float ReachOf(LineCapsules.Capsule c) => Vector2.Distance(c.Corner0, c.Corner3) / 2 + c.Skin;

    [Theory]
    [InlineData(0f, 0.01f)] // no radius: still the solver's thinnest skin
    [InlineData(0.075f, 0.075f)]
    [InlineData(0.3f, 0.3f)]
    public void Every_segment_becomes_a_capsule_reaching_the_edge_radius(float edgeRadius, float reach)
    {
        var into = new List<LineCapsules.Capsule>();
        Assert.Equal(3, LineCapsules.Build([new(0, 0), new(1, 0), new(1, 1), new(0, 2)], Matrix3x2.Identity, edgeRadius, into));

        Assert.Equal(reach, LineCapsules.Reach(edgeRadius));
        Assert.All(into, c => Assert.Equal(reach, ReachOf(c), 5));
        // The first capsule's core runs along its segment, corners counter-clockwise.
        Assert.Equal(new Vector2(0, -LineCapsules.Core / 2), into[0].Corner0);
        Assert.Equal(new Vector2(1, LineCapsules.Core / 2), into[0].Corner2);
    }

    [Fact]
    public void Points_are_mapped_first_and_broken_or_repeated_points_make_no_segment()
    {
        var into = new List<LineCapsules.Capsule>();
        Vector2[] points = [new(0, 0), new(float.NaN, 1), new(1, 0), new(1 + PolygonDecomposer.MinEdge / 4, 0), new(2, 0)];

        Assert.Equal(2, LineCapsules.Build(points, Matrix3x2.CreateTranslation(0, 5), 0.1f, into));
        Assert.Equal(new Vector2(1, 5 + LineCapsules.Core / 2), into[0].Corner2);
        Assert.Equal(new Vector2(2, 5 + LineCapsules.Core / 2), into[1].Corner2);

        Assert.Equal(0, LineCapsules.Build([new(3, 3), new(3, 3)], Matrix3x2.Identity, 0.1f, into));
        Assert.Equal(2, into.Count);
    }
}
