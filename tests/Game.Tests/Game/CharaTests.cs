/*
 * Plays the shipped character templates in a headless host and checks part positions, angles,
 * colours and animator states after a known number of 0.02 second steps. Host loads the real
 * assets and must be called before Spawn, which instantiates a template, while Z reads how far a
 * part is tilted. Two tests cover the animated character's clips, and the third lets the ragdoll
 * variant stand, releases it and watches it fall. The expected numbers depend on the shipped
 * templates and clips, so editing those can require new values here.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The shipped character templates: idle, cheering and despairing clips, and the ragdoll variant's fall.</summary>
public class CharaTests
{
    /// <summary>
    /// The game assembly's content types are registered and the context is made current before the
    /// first step, so both are in place when a test loads a template.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), LogToFile = false }) { FrameDelta = 0.02f };
        ContentTypes.Register(typeof(GameManager).Assembly);
        host.Context.MakeCurrent();
        host.Step();
        return host;
    }

    static SceneObject Spawn(string template, Vector3 at)
    {
        var o = Component.Instantiate(Resources.Load(template)!);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// Folds the angle into the range around zero, so that 225 degrees reads as -135 and left and
    /// right tilts differ in sign.
    /// </summary>
    static float Z(SceneObject chara, string part) => Mathf.DeltaAngle(0, chara.Transform.Find(part)!.LocalEulerAngles.Z);

    [Fact]
    public void Glad_raises_the_arms_and_hops_while_sad_slumps_and_darkens()
    {
        using var host = Host();
        var glad = Spawn("Chara/Chara", new Vector3(-2, 0, 0));
        var sad = Spawn("Chara/Chara", new Vector3(2, 0, 0));
        host.Step(60);
        Assert.True(glad.GetComponent<Animator>()!.IsInState("Idle"));

        glad.GetComponent<Chara>()!.Glad();
        sad.GetComponent<Chara>()!.Sad();
        // Checked before another step runs, so the call to Glad itself has to switch the IK off.
        Assert.False(glad.GetComponent<HumanAnimatorIK>()!.Enabled);
        var highest = 0f;
        // The peak is tracked on each of the 70 steps (1.4 seconds), because the legs are back at
        // 0.55 by the end and a single look then would miss the hop.
        for (var i = 0; i < 70; i++)
        {
            host.Step();
            highest = MathF.Max(highest, glad.Transform.Find("Legs")!.LocalPosition.Y);
        }
        Assert.True(glad.GetComponent<Animator>()!.IsInState("Glad"));
        Assert.InRange(highest, 0.7f, 0.8f); // a hop of about a fifth of a unit off the ground
        Assert.InRange(Z(glad, "ArmL"), -150f, -120f); // both arms up
        Assert.InRange(Z(glad, "ArmR"), 120f, 150f);
        Assert.Equal(0.55f, glad.Transform.Find("Legs")!.LocalPosition.Y, 3); // landed
        Assert.Equal(Chara.kFaceStatus.Glad, glad.GetComponent<Chara>()!.Face);

        Assert.True(sad.GetComponent<Animator>()!.IsInState("Sad"));
        // The slump shows as a body squashed to nine tenths of its height, with a lowered head and
        // arms tilted only slightly.
        Assert.Equal(0.9f, sad.Transform.Find("Body")!.LocalScale.Y, 3);
        Assert.True(sad.Transform.Find("Head")!.LocalPosition.Y < 1.45f);
        Assert.InRange(Z(sad, "ArmL"), -30f, -20f);
        var body = sad.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;
        Assert.Equal(Color.FromHex("#B65A44").R, body.R, 2);
    }

    [Fact]
    public void The_idle_clip_breathes()
    {
        using var host = Host();
        var chara = Spawn("Chara/Chara", Vector3.Zero);
        var heights = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            heights.Add(MathF.Round(chara.Transform.Find("Body")!.LocalScale.Y, 3));
        }
        // More than ten different heights, rounded to three decimals, show a gradual movement and
        // not a jump between two poses. The list is printed on failure.
        Assert.True(heights.Count > 10 && heights.Max() > 1.02f, string.Join(",", heights));
    }

    [Fact]
    public void A_ragdolled_character_falls_as_one_figure_onto_the_shelf_below()
    {
        using var host = Host();
        var shelf = Spawn("Obstacles/Shelf", new Vector3(0, -0.125f, 0));
        var figure = Spawn("Chara/RagdollChara", new Vector3(-0.6f, 0, 0));
        host.Step(30);
        var toggle = figure.GetComponent<RagdollToggle>()!;
        Assert.False(toggle.IsRagdoll);
        Assert.Equal(5, toggle.Rigidbodies.Count);
        // Until RagdollOn is called the five bodies are kinematic, so the figure keeps standing
        // during the first 30 steps.
        Assert.All(toggle.Rigidbodies, b => Assert.True(b.IsKinematic));
        var head = figure.Transform.Find("Head")!;
        var body = figure.Transform.Find("Body")!;
        // Measured while standing, as the yardstick for the fallen figure: the head may end up
        // somewhat closer to the body but at most 5 percent farther away.
        var neck = Vector3.Distance(head.Position, body.Position);

        toggle.RagdollOn();
        // The push goes to the right, which is why the head must later lie at a greater X than the
        // body.
        toggle.AddForce(new Vector3(1.5f, 0.5f, 0), ForceMode.VelocityChange);
        host.Step(200);
        Assert.False(figure.GetComponent<Animator>()!.Enabled);
        // Lying on the shelf: the head has come down from 1.55 to the shelf's top, beside the body.
        Assert.InRange(head.Position.Y, 0f, 0.6f);
        Assert.InRange(body.Position.Y, 0f, 0.6f);
        Assert.True(head.Position.X > body.Position.X, "it fell the way it was pushed, head first");
        Assert.InRange(Vector3.Distance(head.Position, body.Position), neck * 0.75f, neck * 1.05f);
        foreach (var part in toggle.Rigidbodies)
            Assert.True(Vector3.Distance(part.Transform.Position, body.Position) < 1.2f, $"{part.Name} came apart");
        Assert.InRange(head.Position.Z, -0.05f, 0.05f); // still on the drawing plane
        Assert.Equal(-0.125f, shelf.Transform.Position.Y);
    }
}
