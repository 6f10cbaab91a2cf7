/*
 * Checks a component that switches a figure between animated and ragdoll, along with a small one
 * that sets a body's centre of mass. Host supplies a floor and a 0.02 s frame, Build assembles a
 * two-part figure, and AssertAnimated compares the whole figure with the expected state. Figures
 * are put together while inactive and switched on last, so the components start with their parts
 * and settings in place. The force tests then switch the ragdoll on, push it and step the physics.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core.Ragdoll;

public class RagdollToggleTests
{
    /// <summary>
    /// Keeps direct references to the parts, including those the toggle must leave alone, so tests
    /// can check them without asking the toggle.
    /// </summary>
    sealed class Figure
    {
        public required RagdollToggle Toggle;
        public required Rigidbody RootBody, Torso, Head, Hidden;
        public required Collider RootCollider, HiddenCollider;
        public required Animator Animator;
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        host.Step();
        var floor = new SceneObject("floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred at y -0.5, which puts the top surface at y 0.
        floor.Size = new Vector3(20, 1, 4);
        return host;
    }

    /// <summary>
    /// The root stays inactive until everything is attached. If it were active from the start, the
    /// toggle could wake before the parts and its start flag exist.
    /// </summary>
    static Figure Build(bool startAsRagdoll = false)
    {
        var root = new SceneObject("figure");
        root.SetActive(false);
        root.Transform.Position = new Vector3(0, 1, 0);
        var rootBody = root.AddComponent<Rigidbody>();
        rootBody.UseGravity = false;
        var rootCollider = root.AddComponent<SphereCollider>();
        var animator = root.AddComponent<Animator>();

        // Adds a child with a body and a sphere of radius 0.2, so a part lying on the floor has
        // its centre near y 0.2.
        Rigidbody Part(string name, Vector3 at, Transform parent, out Collider collider)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = at;
            var body = o.AddComponent<Rigidbody>();
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            collider = sphere;
            return body;
        }

        var torso = Part("Torso", new Vector3(0, 0.5f, 0), root.Transform, out _);
        // The head is a sibling of the torso, not its child, so once both are loose only the joint
        // holds them together. With the root at y 1 they start at y 2.0 and 1.5.
        var head = Part("Head", new Vector3(0, 1.0f, 0), root.Transform, out _);
        var joint = head.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = torso;
        // A quarter unit below the head's centre is y 1.75, halfway to the torso.
        joint.Anchor = new Vector3(0, -0.25f, 0);
        var shelf = new SceneObject("Shelf", root.Transform);
        // The shelf stays off when the root is switched on, which keeps Hidden out of the toggle's
        // lists.
        shelf.SetActive(false);
        var hidden = Part("Hidden", new Vector3(1, 0, 0), shelf.Transform, out var hiddenCollider);
        var toggle = root.AddComponent<RagdollToggle>();
        // Must come before the root is activated, because the toggle takes its starting state from
        // this flag.
        toggle.Set("_mIsRagdoll", startAsRagdoll);
        root.SetActive(true);
        return new Figure
        {
            Toggle = toggle, RootBody = rootBody, Torso = torso, Head = head, Hidden = hidden,
            RootCollider = rootCollider, HiddenCollider = hiddenCollider, Animator = animator,
        };
    }

    /// <summary>
    /// Animated means animator on, parts kinematic and part colliders off; ragdoll is the reverse
    /// of all three.
    /// </summary>
    static void AssertAnimated(Figure f, bool animated)
    {
        Assert.Equal(!animated, f.Toggle.IsRagdoll);
        Assert.Equal(animated, f.Animator.Enabled);
        Assert.All(f.Toggle.Rigidbodies, b => Assert.Equal(animated, b.IsKinematic));
        Assert.All(f.Toggle.Colliders, c => Assert.Equal(!animated, c.Enabled));
        // The character's own body and collider, and the parts under a child that was off, never switch.
        Assert.False(f.RootBody.IsKinematic);
        Assert.True(f.RootCollider.Enabled);
        Assert.False(f.Hidden.IsKinematic);
        Assert.True(f.HiddenCollider.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_starts_in_the_template_s_state_and_switches_both_ways_with_only_the_active_descendants(bool startAsRagdoll)
    {
        using var host = Host();
        var f = Build(startAsRagdoll);
        Assert.Equal([f.Torso, f.Head], f.Toggle.Rigidbodies);
        Assert.Equal(2, f.Toggle.Colliders.Count);
        AssertAnimated(f, animated: !startAsRagdoll);
        f.Toggle.RagdollOn();
        AssertAnimated(f, animated: false);
        f.Toggle.RagdollOff();
        AssertAnimated(f, animated: true);
        // Repeating a switch must change nothing.
        f.Toggle.RagdollOff();
        AssertAnimated(f, animated: true);
    }

    [Fact]
    public void A_push_moves_nothing_while_animated_and_every_part_alike_as_a_ragdoll()
    {
        using var host = Host();
        var f = Build();
        var push = new Vector3(1, 2, 0);
        f.Toggle.AddForce(push, ForceMode.VelocityChange);
        Assert.All(f.Toggle.Rigidbodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
        f.Toggle.RagdollOn();
        f.Toggle.AddForce(push, ForceMode.VelocityChange);
        // VelocityChange ignores mass, and no frame runs after the push, so gravity has not acted
        // and the velocities match exactly.
        Assert.All(f.Toggle.Rigidbodies, b => Assert.Equal(push, b.Velocity));
    }

    [Fact]
    public void A_ragdoll_falls_as_one_figure_and_comes_to_rest_on_the_floor()
    {
        using var host = Host();
        var f = Build();
        host.Step(20);
        Assert.Equal(new Vector3(0, 1.5f, 0), f.Torso.Transform.Position); // animated: held where it is
        // The gap is 0.5 here, so the bounds below come to 0.425 and 0.51.
        var neck = Vector3.Distance(f.Head.Transform.Position, f.Torso.Transform.Position);
        f.Toggle.RagdollOn();
        f.Toggle.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        host.Step(150);
        Assert.InRange(f.Torso.Transform.Position.Y, 0.1f, 0.4f);
        // The upper bound is looser than the torso's because the head may end up propped on it.
        Assert.InRange(f.Head.Transform.Position.Y, 0.1f, 0.6f);
        Assert.True(f.Torso.Transform.Position.X > 0.2f, "the push carried it sideways");
        // Held at the neck: the two may bend up to the joint's 60 degrees, which shortens the gap to 0.43, no more.
        Assert.InRange(Vector3.Distance(f.Head.Transform.Position, f.Torso.Transform.Position), neck * 0.85f, neck * 1.02f);
        Assert.True(f.Torso.Velocity.Length() < 0.2f, $"still moving at {f.Torso.Velocity}");
    }

    [Fact]
    public void Discarding_strips_joints_bodies_and_colliders_but_keeps_the_objects()
    {
        using var host = Host();
        var f = Build();
        f.Toggle.RagdollOn();
        f.Toggle.DiscardRagdoll();
        // Lets a frame pass before looking, since removed components may only be gone once the
        // frame has ended.
        host.Step();
        Assert.Null(f.Head.SceneObject.GetComponent<CharacterJoint>());
        foreach (var part in new[] { f.Torso.SceneObject, f.Head.SceneObject })
        {
            Assert.False(part.IsDestroyed);
            Assert.Null(part.GetComponent<Rigidbody>());
            Assert.Null(part.GetComponent<Collider>());
        }
        Assert.NotNull(f.RootBody.SceneObject.GetComponent<Rigidbody>());
        var head = f.Head.Transform.Position;
        // Calls made after the discard must be harmless: the head has no body left, so neither the
        // push nor gravity moves it, and a log line tells of the discard.
        f.Toggle.RagdollOff();
        f.Toggle.AddForce(Vector3.One, ForceMode.Impulse);
        host.Step(10);
        Assert.Equal(head, f.Head.Transform.Position);
        Assert.Contains(host.Logs, l => l.Message.Contains("was discarded"));
    }

    [Fact]
    public void The_pivot_moves_the_centre_of_mass_to_its_point()
    {
        using var host = Host();
        var o = new SceneObject("bottle");
        // Inactive while being set up, so the centre changed below is the one applied on
        // activation.
        o.SetActive(false);
        var body = o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>();
        var pivot = o.AddComponent<RigidbodyPivot>();
        Assert.Equal(new Vector3(0, -0.2f, 0), pivot.center);
        pivot.center = new Vector3(0.1f, -0.4f, 0);
        o.SetActive(true);
        Assert.Equal(new Vector3(0.1f, -0.4f, 0), body.CenterOfMass);
        o.Transform.Rotation = Rotations.Euler(0, 0, 90);
        // A quarter turn about z maps (x, y) to (-y, x), so (0.1, -0.4) becomes (0.4, 0.1). The
        // object sits at the origin, so no offset is added.
        Assert.Equal(new Vector3(0.4f, 0.1f, 0), pivot.WorldCenter, new Movers.VectorNear());
    }
}
