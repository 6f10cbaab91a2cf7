/*
 * Checks which blits the OnRenderImage components of a camera record. Each test opens a
 * HeadlessHost, adds components to a camera object and passes a source and a final target to
 * RunPostPasses, which returns the blits in the order they were made, with their source,
 * destination and float values. The nested components supply the passes: one blits three times
 * through its own temporaries, the other blits once, so two of them have to be linked.
 */
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public class PostPassTests
{
    // the shape of the game's blur: two smaller temporaries, three passes through one material
    sealed class ThreePassBlur : Component
    {
        public Material Material = new("Blur");
        public float Size = 10;

        protected internal override void OnRenderImage(RenderTarget source, RenderTarget destination)
        {
            // All three blits share this material and its value changes before the last one, so a
            // blit must record the value at the time of the call: 10 for the first, 5 for the
            // third.
            Material.SetFloat("_BlurSize", Size);
            var quarter = RenderTarget.GetTemporary(source.Width / 4, source.Height / 4);
            var eighth = RenderTarget.GetTemporary(source.Width / 8, source.Height / 8);
            Graphics.Blit(source, quarter, Material);
            Graphics.Blit(quarter, eighth, Material);
            Material.SetFloat("_BlurSize", Size / 2);
            Graphics.Blit(eighth, destination, Material);
            // Both targets have to go back here, because the test expects the next run to be
            // handed the same object for its first blit.
            RenderTarget.ReleaseTemporary(quarter);
            RenderTarget.ReleaseTemporary(eighth);
        }
    }

    sealed class Invert : Component
    {
        protected internal override void OnRenderImage(RenderTarget source, RenderTarget destination) =>
            Graphics.Blit(source, destination, new Material("Invert"));
    }

    [Fact]
    public void Camera_passes_record_their_blits_in_order_with_the_values_of_the_moment()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var blur = cam.SceneObject.AddComponent<ThreePassBlur>();
        var source = new RenderTarget(750, 1334);
        var final = new RenderTarget(750, 1334);

        var blits = RenderWorld.Current.RunPostPasses(cam, source, final);

        Assert.Equal(3, blits.Count);
        Assert.Same(source, blits[0].Source);
        // Integer division drops the remainder: 750 / 4 is 187 and 1334 / 4 is 333, then 750 / 8
        // is 93 and 1334 / 8 is 166.
        Assert.Equal((187, 333), (blits[0].Destination!.Width, blits[0].Destination!.Height));
        Assert.Equal((93, 166), (blits[1].Destination!.Width, blits[1].Destination!.Height));
        Assert.Same(final, blits[2].Destination);
        Assert.Equal(10f, blits[0].Floats["_BlurSize"]);
        Assert.Equal(5f, blits[2].Floats["_BlurSize"]);

        // temporaries go back to the pool and are reused the next frame
        var again = RenderWorld.Current.RunPostPasses(cam, source, final);
        Assert.Same(blits[0].Destination, again[0].Destination);

        // With its only pass disabled the camera records nothing, not even a plain copy from
        // source to final.
        blur.Enabled = false;
        Assert.Empty(RenderWorld.Current.RunPostPasses(cam, source, final));
    }

    [Fact]
    public void Two_passes_chain_through_a_temporary()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.SceneObject.AddComponent<Invert>();
        cam.SceneObject.AddComponent<Invert>();
        var source = new RenderTarget(100, 100);
        var final = new RenderTarget(100, 100);

        var blits = RenderWorld.Current.RunPostPasses(cam, source, final);

        Assert.Equal(2, blits.Count);
        Assert.Same(source, blits[0].Source);
        Assert.Same(blits[0].Destination, blits[1].Source);
        Assert.NotSame(final, blits[0].Destination);
        Assert.Same(final, blits[1].Destination);
    }
}
