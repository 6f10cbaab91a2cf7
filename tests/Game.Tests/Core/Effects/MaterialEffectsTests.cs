/*
 * Checks three small components on hand-built objects: the emission flash, the charring of a
 * figure and the lookup through a held object. Glowing makes a renderer with a chosen number of
 * materials, and Host runs frames of 0.05 s, so 20 frames are one second. The flash tests step
 * once after adding the component and then read keyword and colour from the renderer's materials
 * as time passes. Charring and lookup act at once and need no frames.
 */
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core.Effects;

public class MaterialEffectsTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameDelta = 0.05f };
        host.Step();
        return host;
    }

    static MeshRenderer Glowing(int materials)
    {
        var o = new SceneObject("lamp");
        o.AddComponent<MeshFilter>();
        var r = o.AddComponent<MeshRenderer>();
        // Each slot gets a material of its own, so a change that reaches the first slot alone can
        // be told from one that reaches them all.
        r.SharedMaterials = Enumerable.Range(0, materials).Select(i => new Material("Emission", "m" + i)).ToArray();
        return r;
    }

    /// <summary>
    /// The red channel stands for the whole glow, since the flash colour has equal channels.
    /// </summary>
    static float Glow(Material m) => m.GetColor(EmissionEffect.EmissionColor).R;

    [Fact]
    public void A_flash_waits_its_delay_then_rises_to_the_intensity_on_every_material_and_holds()
    {
        using var host = Host();
        var renderer = Glowing(2);
        var fx = renderer.SceneObject.AddComponent<EmissionEffect>();
        host.Step();
        fx.Flash(0.5f, 1f);
        host.Step(19); // 0.95 s
        Assert.All(renderer.Materials, m => Assert.False(m.IsKeywordEnabled(EmissionEffect.EmissionKeyword)));
        // 21 frames are 1.05 s: the delay of 1 s is over and the rise of 0.5 s has just begun, so
        // the keyword is on and the glow still low.
        host.Step(2);
        Assert.All(renderer.Materials, m => Assert.True(m.IsKeywordEnabled(EmissionEffect.EmissionKeyword)));
        Assert.All(renderer.Materials, m => Assert.InRange(Glow(m), 0f, 0.4f));
        // 31 frames are 1.55 s, past the end of the rise at 1.5 s. The intensity has not been set,
        // so 0.7 is the component's own value, applied to alpha as well.
        host.Step(10);
        Assert.All(renderer.Materials, m => Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 0.7f), m.GetColor(EmissionEffect.EmissionColor)));
        host.Step(20);
        Assert.All(renderer.Materials, m => Assert.Equal(0.7f, Glow(m), 4));

        // A new flash starts again from black; cancelling puts out the first material only.
        fx.SetIntensity(1f);
        fx.Flash(0.5f, 0f);
        host.Step(2);
        // Two frames into a rise of ten. A value of at most 0.6 is below the 0.7 held before, so
        // the glow did not continue from there.
        Assert.InRange(Glow(renderer.Materials[1]), 0f, 0.6f);
        fx.Cancel();
        host.Step(20);
        Assert.False(renderer.Materials[0].IsKeywordEnabled(EmissionEffect.EmissionKeyword));
        Assert.Equal(Color.Black, renderer.Materials[0].GetColor(EmissionEffect.EmissionColor));
        Assert.True(renderer.Materials[1].IsKeywordEnabled(EmissionEffect.EmissionKeyword));
        Assert.InRange(Glow(renderer.Materials[1]), 0f, 0.6f); // stopped where the cancel found it
    }

    [Fact]
    public void Without_a_renderer_or_a_flash_there_is_nothing_to_do()
    {
        using var host = Host();
        var bare = new SceneObject("bare").AddComponent<EmissionEffect>();
        host.Step();
        bare.Flash(0.1f, 0f);
        bare.Cancel();
        host.Step(5);
        var renderer = Glowing(1);
        var fx = renderer.SceneObject.AddComponent<EmissionEffect>();
        host.Step();
        // The keyword is switched on by hand so that a cancel that did its work would show by
        // switching it off.
        renderer.Material.EnableKeyword(EmissionEffect.EmissionKeyword);
        fx.Cancel(); // nothing started since the last cancel
        Assert.True(renderer.Material.IsKeywordEnabled(EmissionEffect.EmissionKeyword));
    }

    [Fact]
    public void Charring_gives_every_renderer_but_the_ignored_ones_the_charred_material_in_every_slot()
    {
        using var host = Host();
        var figure = new SceneObject("figure");
        // Inactive while it is assembled, so the ignore list and the material are set before the
        // component becomes active.
        figure.SetActive(false);
        var body = Glowing(3);
        body.Transform.SetParent(figure.Transform);
        var eyes = Glowing(1);
        // The ignore list matches by this name.
        eyes.Name = "Eyes";
        eyes.Transform.SetParent(figure.Transform);
        var eyeMaterial = eyes.SharedMaterial;
        var charred = new Material("Unlit", "charred");
        var fx = figure.AddComponent<Charred>();
        fx.Set("_IgnoreRendererNames", new[] { "Eyes" }).Set("_CharredMaterial", charred);
        figure.SetActive(true);
        fx.Execute();
        Assert.Equal([charred, charred, charred], body.SharedMaterials);
        Assert.Same(eyeMaterial, eyes.SharedMaterial);
    }

    [Fact]
    public void Depends_on_gives_the_held_object_s_component_or_nothing()
    {
        using var host = Host();
        var target = Glowing(1).SceneObject;
        var holder = new SceneObject("holder").AddComponent<DependsOn>();
        // With no object held the lookup gives null instead of throwing, as it does below for a
        // component type the held object lacks.
        Assert.Null(holder.Get<MeshRenderer>());
        holder.Set("_Obj", target);
        Assert.Same(target.GetComponent<MeshRenderer>(), holder.Get<MeshRenderer>());
        Assert.Null(holder.Get<Camera>());
    }
}
