/*
 * Checks when a SpriteRenderer counts as visible and how its material is shared. The tests open a
 * HeadlessHost, build a camera and small sprites with the two helpers, and call Step, after which
 * IsVisible reflects the positions, layers and cameras of that moment. The last test needs no
 * camera or step, since it only compares material instances.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// OrthographicSize is half the view height, so y runs from -6.67 to 6.67. The camera stands at
    /// z = -10 and looks towards positive z, which puts sprites at z = 0 in front of it.
    /// </summary>
    static Camera StageCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 6.67f;
        return cam;
    }

    static SpriteRenderer Particle(Vector3 at)
    {
        var o = new SceneObject("Water");
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Size = new Vector2(0.2f, 0.2f);
        return r;
    }

    [Fact]
    public void A_particle_that_falls_out_of_view_turns_invisible_and_says_so()
    {
        using var host = new HeadlessHost();
        StageCamera();
        var water = Particle(new Vector3(0, 0, 0));
        int invisibleEvents = 0;
        water.BecameInvisible += _ => invisibleEvents++;

        host.Step();
        Assert.True(water.IsVisible);

        // the view reaches y = -6.67; the particle's top edge is 0.1 above its centre
        water.Transform.Position = new Vector3(0, -6.7f, 0);
        host.Step();
        Assert.True(water.IsVisible, "still overlapping the bottom edge");

        // The top edge is now at -6.8, below the view's -6.67, while at -6.7 it was still inside
        // at -6.6.
        water.Transform.Position = new Vector3(0, -6.9f, 0);
        host.Step();
        Assert.False(water.IsVisible);
        Assert.Equal(1, invisibleEvents);

        // The event marks the change from visible to invisible, so another frame out of view must
        // not raise it again.
        host.Step();
        Assert.Equal(1, invisibleEvents);
    }

    /// <summary>
    /// Sprites reach 0.1 to each side of their centre. At x = -4.5 the right edge is -4.4, outside
    /// -3.75; at 3.7 the left edge is 3.6, inside 3.75.
    /// </summary>
    [Theory]
    [InlineData(-4.5f, 0f, false)] // left of a 3.75-wide half view
    [InlineData(3.7f, 0f, true)]
    [InlineData(0f, 0f, true)]
    public void Side_edges_of_the_view_decide_visibility(float x, float y, bool visible)
    {
        using var host = new HeadlessHost();
        StageCamera();
        var water = Particle(new Vector3(x, y, 0));
        host.Step();
        Assert.Equal(visible, water.IsVisible);
    }

    [Fact]
    public void Nothing_is_visible_without_a_camera_that_draws_the_layer()
    {
        using var host = new HeadlessHost();
        var water = Particle(Vector3.Zero);
        host.Step();
        Assert.False(water.IsVisible);

        var cam = StageCamera();
        // Clears bit 9 only, so the camera skips layer 9 and still draws layer 0.
        cam.CullingMask = ~(1 << 9);
        water.SceneObject.Layer = 9;
        host.Step();
        Assert.False(water.IsVisible);

        water.SceneObject.Layer = 0;
        host.Step();
        Assert.True(water.IsVisible);

        // No step follows, so disabling must show in IsVisible at once.
        water.Enabled = false;
        Assert.False(water.IsVisible);
    }

    [Fact]
    public void Perspective_camera_does_not_see_what_is_behind_it()
    {
        using var host = new HeadlessHost();
        var cam = StageCamera();
        cam.Orthographic = false;
        var behind = Particle(new Vector3(0, 0, -20));
        var front = Particle(new Vector3(0, 0, 5));
        host.Step();
        Assert.False(behind.IsVisible);
        Assert.True(front.IsVisible);
    }

    [Fact]
    public void Renderer_material_is_an_instance_and_shared_material_is_not()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Unlit") { Color = Color.Red };
        var a = Particle(Vector3.Zero);
        var b = Particle(Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own instance, which SharedMaterial then returns
        // as well. The blue therefore stays with a, while b still points at the shared object and
        // passes its green on to it.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Same(a.Material, a.SharedMaterial);

        b.SharedMaterial.Color = Color.Green;
        Assert.Equal(Color.Green, shared.Color);
        Assert.Equal(Color.Blue, a.Material.Color);
    }
}
