/*
 * Checks the camera's conversions between world and screen, and how cameras are chosen and
 * ordered. StageCamera builds a tagged camera that by default looks along +z from 10 units before
 * the plane z = 0. The expected pixels rest on a view of 750 by 1334 with its origin at the bottom
 * left, so the centre is (375, 667).
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    static Camera StageCamera(bool orthographic, Vector3? position = null, Quaternion? rotation = null)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position ?? new Vector3(0, 0, -10);
        if (rotation is { } r)
            o.Transform.Rotation = r;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        // Half the height of the view in world units: 13.34 units over 1334 pixels makes 100
        // pixels a unit.
        cam.OrthographicSize = 6.67f;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stage_camera_maps_world_x_and_y_to_screen_x_and_y(bool orthographic)
    {
        using var host = new HeadlessHost();
        var cam = StageCamera(orthographic);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(375f, centre.X, 3);
        Assert.Equal(667f, centre.Y, 3);
        // Z is the distance from the camera in world units, not a depth between 0 and 1.
        Assert.Equal(10f, centre.Z, 4);

        // right in the world is right on screen, up is up
        var p = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.True(p.X > 375f && p.Y > 667f, $"(1,2,0) went to {p}");

        // the top edge of the view: orthographic size, or distance x tan(fov/2)
        float top = orthographic ? 6.67f : 10f * MathF.Tan(MathF.PI / 6);
        // In perspective the edge is at 10 * tan(30°), about 5.77, and in both modes it must land
        // on the top pixel row.
        Assert.Equal(1334f, cam.WorldToScreenPoint(new Vector3(0, top, 0)).Y, 2);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 35f)]
    [InlineData(true, 0f)]
    [InlineData(true, 35f)]
    public void A_world_point_projects_to_the_screen_and_back(bool orthographic, float yaw)
    {
        using var host = new HeadlessHost();
        var cam = StageCamera(orthographic, new Vector3(0.5f, 1f, -10f), Rotations.Euler(10, yaw, 5));
        // Placed off the axis so that a mistake in one direction or a swapped sign shows up.
        var world = cam.Transform.Position + cam.Transform.Forward * 8f + cam.Transform.Right * 0.7f + cam.Transform.Up * -1.3f;

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        // Depth is measured along the forward axis. The straight distance, with the offsets 0.7
        // and -1.3, would be about 8.14.
        Assert.Equal(8f, screen.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_ray_passes_through_the_point_under_the_pixel(bool orthographic)
    {
        using var host = new HeadlessHost();
        var cam = StageCamera(orthographic);
        // Right of the centre and below it, which is why the perspective ray must have a positive
        // X and a negative Y.
        var pixel = new Vector2(600, 200);

        var ray = cam.ScreenPointToRay(pixel);
        Assert.True(ray.TryIntersectPlaneZ(0, out var hit));

        var screen = cam.WorldToScreenPoint(hit);
        Assert.Equal(pixel.X, screen.X, 2);
        Assert.Equal(pixel.Y, screen.Y, 2);
        // Orthographic rays are parallel, so only their start moves with the pixel; perspective
        // rays fan out from the camera.
        if (orthographic)
            Assert.Equal(Vector3.UnitZ, ray.Direction);
        else
            Assert.True(ray.Direction.Z > 0.8f && ray.Direction.X > 0 && ray.Direction.Y < 0, $"direction {ray.Direction}");
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        using var host = new HeadlessHost();
        // Made first and enabled but without the tag, so picking simply the first camera would
        // fail.
        var other = new SceneObject("Other").AddComponent<Camera>();
        var first = StageCamera(true);
        var second = StageCamera(false);

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // An inactive object rules its camera out just as a disabled component does.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void Cameras_draw_in_depth_order()
    {
        using var host = new HeadlessHost();
        var a = StageCamera(true);
        var b = StageCamera(true);
        var c = StageCamera(true);
        a.Depth = 5;
        b.Depth = -1;
        c.Depth = 5;

        // Lowest depth first. a and c share depth 5 and keep the order they were made in.
        Assert.Equal(new[] { b, a, c }, Camera.AllCameras);
        // A later change of depth must show in the list as well, not only the values set at the
        // start.
        b.Depth = 10;
        Assert.Equal(new[] { a, c, b }, Camera.AllCameras);
    }
}
