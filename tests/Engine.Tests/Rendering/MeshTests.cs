/*
 * Checks the normals and bounds computed for a mesh, and the rules for its triangle list. Indices
 * are checked against the vertices when they are assigned, so Vertices must be set first.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Normals_of_a_front_facing_quad_point_at_the_stage_camera()
    {
        // clockwise as seen from the camera on -z
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
        };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        int version = mesh.Version;
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        // Recalculating must raise Version, so that a holder of an older number can tell the mesh
        // changed.
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
    }

    [Fact]
    public void Triangles_must_index_existing_vertices()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2. The next list fails because two indices make no
        // whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }
}
