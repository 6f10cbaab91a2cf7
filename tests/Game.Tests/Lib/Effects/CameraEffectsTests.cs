/*
 * Checks the visual components by what they leave behind: the mesh a Sector builds, the blits a
 * camera's post effects produce, and the screenshots asked for. There is no look at real pixels;
 * RunPostPasses returns the list of blits with their sources, targets, materials and values. Time
 * moves in steps of 0.05 s, so fades are checked by counting frames, and a component's state is
 * read after a step has let it run.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.Core.Support;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib.Effects;

public class CameraEffectsTests
{
    static HeadlessHost Host()
    {
        // Twenty frames make a second here, so a fade of 0.5 s takes 10 steps.
        var host = new HeadlessHost { FrameDelta = 0.05f };
        host.Step();
        return host;
    }

    [Fact]
    public void The_sector_defaults_make_a_seven_vertex_fan_from_10_to_170_degrees_for_filter_and_collider()
    {
        using var host = Host();
        var o = new SceneObject("fan");
        var collider = o.AddComponent<MeshCollider>();
        var sector = o.AddComponent<Sector>();
        host.Step();
        var mesh = o.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(mesh, collider.SharedMesh);
        // The centre and six points on the arc make five triangles, all starting at vertex 0.
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6], mesh.Triangles);
        Assert.Equal(Vector3.Zero, mesh.VertexSpan[0]);
        Assert.All(mesh.Vertices.Skip(1), v => Assert.Equal(10f, v.Length(), 4));
        Assert.Equal(10f, MathF.Atan2(mesh.VertexSpan[1].Y, mesh.VertexSpan[1].X) * 180f / MathF.PI, 3);
        Assert.Equal(170f, MathF.Atan2(mesh.VertexSpan[6].Y, mesh.VertexSpan[6].X) * 180f / MathF.PI, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uv[0]);

        sector.Change(2f, -45f, 45f);
        // Fetched from the filter again, so the check holds whether Change refills the mesh or
        // puts in a new one.
        mesh = o.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(mesh, collider.SharedMesh);
        // Radius 2 at -45 degrees is (2 cos, 2 sin), that is (√2, -√2).
        Assert.Equal(new Vector3(MathF.Sqrt(2), -MathF.Sqrt(2), 0), mesh.VertexSpan[1], new Core.Movers.VectorNear());
        Assert.Equal(3, Sector.Build(1f, 0f, 90f, 0).VertexCount); // no triangles asked for: one
    }

    [Fact]
    public void The_blur_fades_in_blurs_in_three_passes_through_two_smaller_pictures_and_switches_itself_off()
    {
        using var host = Host();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var blur = cam.SceneObject.AddComponent<FastBlur>();
        var material = new Material("Blur");
        blur.Set("_material", material);
        // Switched off to begin with, so the empty list below and the later Enabled show that
        // StartBlur turns the component on by itself.
        blur.Enabled = false;
        var source = new RenderTarget(750, 1334);
        var final = new RenderTarget(750, 1334);
        Assert.Empty(RenderWorld.Current.RunPostPasses(cam, source, final));

        blur.StartBlur(0.5f);
        Assert.True(blur.Enabled);
        host.Step(5);
        var blits = RenderWorld.Current.RunPostPasses(cam, source, final);
        Assert.Equal(3, blits.Count);
        // Five steps are 0.25 s, half of the fade, so the size lies between its ends. Six more
        // make 0.55 s, past the end, and it stays at 10.
        Assert.InRange(blits[0].Floats[FastBlur.BlurSizeProperty], 1f, 9.9f);
        host.Step(6);
        blits = RenderWorld.Current.RunPostPasses(cam, source, final);
        Assert.Equal([10f, 10f, 10f], blits.Select(b => b.Floats[FastBlur.BlurSizeProperty]));
        Assert.Same(source, blits[0].Source);
        // A quarter of 750 by 1334, rounded down from 187.5 and 333.5; the second picture is an
        // eighth, rounded down from 93.75 and 166.75. Each pass reads what the one before it
        // wrote, and the last writes to the final target.
        Assert.Equal((187, 333), (blits[0].Destination!.Width, blits[0].Destination!.Height));
        Assert.Same(blits[0].Destination, blits[1].Source);
        Assert.Equal((93, 166), (blits[1].Destination!.Width, blits[1].Destination!.Height));
        Assert.Same(blits[1].Destination, blits[2].Source);
        Assert.Same(final, blits[2].Destination);
        Assert.All(blits, b => Assert.Same(material, b.Material));

        blur.EndBlur(0.3f);
        blur.StartBlur(0.3f); // a fade-in after a fade-out keeps the blur on
        // 0.5 s is longer than the 0.3 s fade-out, so a switch-off still pending from EndBlur
        // would have struck by now.
        host.Step(10);
        Assert.True(blur.IsBlurOn && blur.Enabled);
        blur.EndBlur(0.3f);
        // 0.15 s, in the middle of the fade-out, so the component must still draw. Five more steps
        // make 0.4 s, past its end.
        host.Step(3);
        Assert.True(blur.Enabled);
        host.Step(5);
        Assert.False(blur.Enabled);
        Assert.False(blur.IsBlurOn);
        Assert.Empty(RenderWorld.Current.RunPostPasses(cam, source, final));

        blur.Enabled = true; // switched on with no blur: the picture passes through
        blits = RenderWorld.Current.RunPostPasses(cam, source, final);
        Assert.Single(blits);
        // A blit without a material is a plain copy, so the picture is not lost.
        Assert.Null(blits[0].Material);
    }

    [Fact]
    public void The_post_effect_asks_for_depth_and_normals_and_draws_through_its_material()
    {
        using var host = Host();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // Starts with a mode of its own, to show that the effect adds DepthNormals to the flags
        // and does not overwrite them.
        cam.DepthTextureMode = DepthTextureMode.Depth;
        var fx = cam.SceneObject.AddComponent<PostEffect>();
        fx.material = new Material("Invert");
        host.Step();
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, cam.DepthTextureMode);
        Assert.Same(cam, fx.cam);
        var blit = Assert.Single(RenderWorld.Current.RunPostPasses(cam, new RenderTarget(8, 8), new RenderTarget(8, 8)));
        Assert.Same(fx.material, blit.Material);
    }

    [Fact]
    public void A_camera_without_the_post_processing_package_keeps_its_own_passes()
    {
        using var host = Host();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var blur = cam.SceneObject.AddComponent<FastBlur>();
        cam.SceneObject.AddComponent<PostProcessCamera>();
        host.Step();
        Assert.False(blur.IsDestroyed);
        // Camera, FastBlur and PostProcessCamera: nothing was removed and nothing added.
        Assert.Equal(3, cam.SceneObject.Components.Count(c => c is not Transform));
    }

    [Fact]
    public void Space_saves_a_double_size_capture_in_the_data_folder_s_captures_folder()
    {
        using var host = Host();
        RenderWorld.Current.BackendTakesCaptures = true;
        var shooter = new SceneObject("shooter").AddComponent<screenshot>();
        host.Step();
        Assert.Empty(RenderWorld.Current.Captures);
        host.Context.Input.SetKey(Engine.Key.Space, true);
        host.Step();
        // Released and stepped once more, so the press gives one capture and the second must come
        // from TakeAShot.
        host.Context.Input.SetKey(Engine.Key.Space, false);
        host.Step();
        shooter.TakeAShot = true;
        host.Step();
        // The flag clears itself after a shot, so setting it once does not shoot on every frame.
        Assert.False(shooter.TakeAShot);
        Assert.Equal(2, RenderWorld.Current.Captures.Count);
        var folder = Path.Combine(Application.PersistentDataPath, screenshot.CapturesFolder);
        Assert.All(RenderWorld.Current.Captures, c =>
        {
            Assert.Equal(2, c.SuperSize);
            Assert.Equal(folder, Path.GetDirectoryName(c.Path));
            Assert.Matches(@"^shot_\d+(\.\d+)?\.png$", Path.GetFileName(c.Path));
        });
        // The names must differ, or the second shot would overwrite the first.
        Assert.NotEqual(RenderWorld.Current.Captures[0].Path, RenderWorld.Current.Captures[1].Path);
    }
}
