/*
 * Pins down the mesh that GenerateMeshFromReferencePointsService.Generate builds along a line of
 * points, and the 2D outline that Line.GetPolygonColliderPath takes from its vertices. Each pair
 * of neighbouring points gives one box of 24 vertices and 36 indices. The outline is worked out
 * from the vertex array alone, so the vertex order checked in the first test matters to the
 * collider as well as to drawing.
 */
using System.Numerics;
using Xunit;

namespace Game.Tests.Game;

public class LineMeshTests
{
    static readonly Vector3 Lhs = new(0, 0, 1);

    [Fact]
    public void Two_points_make_one_box_with_the_documented_corners_faces_and_coordinates()
    {
        var mesh = GenerateMeshFromReferencePointsService.Generate([new(0, 0, 0), new(1, 0, 0)], Lhs, 0.4f, 0, 1);

        // The width of 0.4 is split into 0.2 on either side of the line. Corners 0 and 1 lie at z
        // = 0, corners 2 and 3 one unit away at z = -1; the q corners are the same at the far end.
        var p0 = new Vector3(0, -0.2f, 0);
        var p1 = new Vector3(0, 0.2f, 0);
        var p2 = new Vector3(0, 0.2f, -1);
        var p3 = new Vector3(0, -0.2f, -1);
        var q0 = p0 with { X = 1 };
        var q1 = p1 with { X = 1 };
        var q2 = p2 with { X = 1 };
        var q3 = p3 with { X = 1 };
        // Six faces of four vertices: the start cap, the end cap, the z = 0 face, the z = -1 face,
        // then the upper and the lower side. The 8 corners are repeated per face, which makes 24.
        Vector3[] expected =
        [
            p3, p2, p1, p0,
            q0, q1, q2, q3,
            q0, p0, p1, q1,
            q2, p2, p3, q3,
            q1, p1, p2, q2,
            p3, p0, q0, q3,
        ];
        Assert.Equal(expected, mesh.Vertices);
        // Two triangles a face. The second face is split along its other diagonal (5 to 7), so its
        // indices do not follow the pattern of the rest.
        Assert.Equal(
            [0, 2, 1, 0, 3, 2, 5, 4, 7, 5, 7, 6, 8, 10, 9, 8, 11, 10, 12, 14, 13, 12, 15, 14, 16, 18, 17, 16, 19, 18, 20, 22, 21, 20, 23, 22],
            mesh.Triangles);
        Assert.All(mesh.Uv, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(24, mesh.Normals.Length);
    }

    [Fact]
    public void Three_points_make_two_boxes_whose_coordinates_fall_from_one_half_to_zero()
    {
        var mesh = GenerateMeshFromReferencePointsService.Generate([new(0, 0, 0), new(1, 0, 0), new(2, 1, 0)], Lhs, 0.4f, 0, 1);

        Assert.Equal(48, mesh.Vertices.Length);
        Assert.Equal(72, mesh.Triangles.Length);
        // The first of two boxes gets 1/2 and the last gets 0, which agrees with the single box
        // above, where the only box is also the last.
        Assert.All(mesh.Uv.Take(24), uv => Assert.Equal(new Vector2(0.5f, 0.5f), uv));
        Assert.All(mesh.Uv.Skip(24), uv => Assert.Equal(Vector2.Zero, uv));
        // The second box's indices are the table shifted by 24.
        Assert.Equal(mesh.Triangles.Take(36).Select(i => i + 24), mesh.Triangles.Skip(36));

        // The inner point's side follows the direction from the previous to the next point.
        var dir = Vector3.Normalize(new Vector3(2, 1, 0));
        // The direction turned a quarter and scaled to half the width, here about (-0.089, 0.179,
        // 0).
        var h = new Vector3(-dir.Y, dir.X, 0) * 0.2f;
        // Vertices 4 and 5 open the first box's end cap, so they are its corners at the shared
        // middle point.
        var q0 = mesh.Vertices[4];
        var q1 = mesh.Vertices[5];
        Assert.Equal(new Vector3(1, 0, 0) - h, q0);
        Assert.Equal(new Vector3(1, 0, 0) + h, q1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_give_an_empty_mesh(int count)
    {
        var points = Enumerable.Repeat(new Vector3(1, 2, 0), count).ToArray();
        var mesh = GenerateMeshFromReferencePointsService.Generate(points, Lhs, 0.4f, 0, 1);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void A_repeated_end_point_collapses_its_corners_onto_the_point()
    {
        // Two equal points give no direction and so no sideways offset. The corners must fall onto
        // the point, still one unit apart in depth, and not become NaN.
        var mesh = GenerateMeshFromReferencePointsService.Generate([new(1, 1, 0), new(1, 1, 0)], Lhs, 0.4f, 0, 1);
        var p = new Vector3(1, 1, 0);
        var below = new Vector3(1, 1, -1);
        Assert.Equal([below, below, p, p], mesh.Vertices.Take(4));
    }

    [Fact]
    public void The_collider_outline_runs_along_one_edge_and_back_along_the_other()
    {
        var two = GenerateMeshFromReferencePointsService.Generate([new(0, 0, 0), new(1, 0, 0)], Lhs, 0.4f, 0, 1);
        Assert.Equal([new(0, -0.2f), new(1, -0.2f), new(1, 0.2f), new(0, 0.2f)], App.Tarsk.Line.GetPolygonColliderPath(two.Vertices));

        // The middle point appears once on each edge although both boxes have corners there: three
        // points give six outline points, not eight.
        var three = GenerateMeshFromReferencePointsService.Generate([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], Lhs, 0.4f, 0, 1);
        Assert.Equal(
            [new(0, -0.2f), new(1, -0.2f), new(2, -0.2f), new(2, 0.2f), new(1, 0.2f), new(0, 0.2f)],
            App.Tarsk.Line.GetPolygonColliderPath(three.Vertices));
    }
}
