/*
 * Checks the rotation helpers and the way a transform turns local values into world values and
 * back. The world is left-handed with y up and +z forward, so rotations are tested by turning an
 * axis and looking at where it points. The transform tests need a live host before they make
 * objects, while the rotation tests are pure arithmetic. Near compares by distance, since float
 * results are seldom exact.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +x
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitch up by -90 about x turns forward to +y
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_like_a_left_handed_y_up_world(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Rotations.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 200, 300)]
    [InlineData(80, 10, 170)]
    public void Euler_order_is_z_then_x_then_y_and_round_trips(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // In a quaternion product the right factor acts first, so this turns about z, then x, then
        // y.
        var manual = Rotations.AngleAxis(y, Vector3.UnitY) * Rotations.AngleAxis(x, Vector3.UnitX) * Rotations.AngleAxis(z, Vector3.UnitZ);
        Assert.True(Rotations.Angle(q, manual) < 0.1f);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // Compares rotations and not angles, because different angles can mean the same turn: (10,
        // 20, 30) equals (170, 200, 210).
        Assert.True(Rotations.Angle(q, back) < 0.1f, $"{Rotations.ToEuler(q)} angle {Rotations.Angle(q, back)}");
    }

    [Fact]
    public void Look_and_from_to_rotations_point_where_asked()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Near(dir, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(dir, Vector3.UnitY)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY)));
        Near(dir, Vector3.Transform(Vector3.UnitX, Rotations.FromToRotation(Vector3.UnitX, dir)));
        // Opposite directions have a zero cross product, which gives no axis to turn about, so
        // they need a case of their own.
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Rotations.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
    }

    [Fact]
    public void World_and_local_conversions_and_set_parent_keep_what_was_asked()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotations.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 0, 0), child.Position);
        Near(new Vector3(0, 4.5f, 0), child.LocalPosition); // (1-10)/2 = -4.5 on x, rotated back by -90° → +4.5 on y

        // Without keeping the world position, the local values stay as they are through both
        // calls, so the child comes back to the same place under the parent.
        child.SetParent(null, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 4.5f, 0), child.LocalPosition);
        // The local 4.5 on y is scaled by 2 to 9, turned by 90° to -9 on x, and moved by the
        // parent's 10, which gives 1.
        Near(new Vector3(10 - 9f, 0, 0), child.Position);
        Near(new Vector3(3, 4, 5), child.InverseTransformPoint(child.TransformPoint(new Vector3(3, 4, 5))));

        parent.LocalPosition = Vector3.Zero; // children follow
        Near(new Vector3(-9f, 0, 0), child.Position);
    }

    [Fact]
    public void Version_changes_when_a_parent_moves()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c", parent).Transform;
        var v = child.Version;
        // Position is read before the parent moves, so the version must also change for a child
        // whose world position has already been asked for.
        _ = child.Position;
        parent.LocalPosition = new Vector3(1, 2, 3);
        Assert.NotEqual(v, child.Version);
    }
}
