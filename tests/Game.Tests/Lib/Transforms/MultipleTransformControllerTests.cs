/*
 * Drives a MultipleTransformController through a headless host and checks which recorded pose its
 * position, rotation and scale reach. Tests build a door with an ordered pose list, start a timed
 * or immediate change by pose index, then step the host and compare local values. Nothing moves
 * between steps, so elapsed time is the step count times the frame length. The checks also cover
 * out-of-range indexes, ignored axes and where the ease comes from.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.Tweens;
using Game.Tests.Core.Movers;
using Game.Tests.Core.Support;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib.Transforms;

public class MultipleTransformControllerTests
{
    static readonly TransformData Closed = new(new Vector3(0, 0, 0), new Vector3(0, 0, 0), Vector3.One);
    static readonly TransformData Open = new(new Vector3(0, 2, 0), new Vector3(10, 20, 90), new Vector3(2, 1, 1));
    static readonly TransformData Far = new(new Vector3(4, 0, 0), new Vector3(0, 0, 350), Vector3.One);

    /// <summary>
    /// At 0.05 s a frame, 20 steps make one second, and the durations below are turned into step
    /// counts on that basis.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameDelta = 0.05f };
        host.Step();
        return host;
    }

    /// <summary>
    /// The poses go in through the controller's private list field by name, so renaming that field
    /// breaks these tests. The ease is linear so that half the time means half the way.
    /// </summary>
    static MultipleTransformController Door(params TransformData[] poses)
    {
        var c = new SceneObject("door").AddComponent<MultipleTransformController>();
        c.Set("_mListTransformData", poses.ToList());
        c.SetEase(Ease.Linear);
        return c;
    }

    /// <summary>
    /// With three poses, index 5 or 3 changes nothing that takes time: the callback has already run
    /// when the call returns, with no step in between. A negative index throws instead and leaves
    /// the count alone. The immediate variant has no callback to report through, so it throws past
    /// the end as well.
    /// </summary>
    [Fact]
    public void A_pose_past_the_end_reports_at_once_and_a_negative_one_is_refused()
    {
        using var host = Host();
        var door = Door(Closed, Open, Far);
        var calls = 0;
        door.Move(5, 1f, () => calls++);
        Assert.Equal(1, calls);
        door.All(3, 1f, () => calls++);
        Assert.Equal(2, calls);
        Assert.Throws<ArgumentOutOfRangeException>(() => door.Rotation(-1, 1f, () => calls++));
        Assert.Throws<ArgumentOutOfRangeException>(() => door.MoveImmediately(3));
        Assert.Equal(2, calls);
        Assert.Equal(0, new SceneObject("empty").AddComponent<MultipleTransformController>().Count);
    }

    [Fact]
    public void All_moves_turns_and_scales_together_and_reports_once_at_the_end()
    {
        using var host = Host();
        var door = Door(Closed, Open);
        var calls = 0;
        door.All(1, 0.5f, () => calls++);
        host.Step(5); // half way, linear
        Assert.Equal(new Vector3(0, 1, 0), door.Transform.LocalPosition, new VectorNear());
        Assert.Equal(new Vector3(1.5f, 1, 1), door.Transform.LocalScale, new VectorNear());
        // The turn is measured as one total angle, because the separate Euler components of a
        // half-finished rotation need not be half of their targets.
        var halfTurn = Rotations.Angle(Quaternion.Identity, door.Transform.LocalRotation);
        Assert.Equal(Rotations.Angle(Quaternion.Identity, Rotations.Euler(Open.LocalEulerAngles)) / 2, halfTurn, 1);
        Assert.Equal(0, calls);
        // Five of these steps complete the 0.5 s and the sixth gets past any rounding at the end;
        // the ten steps further down show that the callback does not repeat.
        host.Step(6);
        Assert.Equal(1, calls);
        Assert.Equal(Open.LocalPosition, door.Transform.LocalPosition, new VectorNear());
        Assert.True(Rotations.Angle(Rotations.Euler(Open.LocalEulerAngles), door.Transform.LocalRotation) < 0.1f);
        host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_turn_to_a_pose_350_degrees_away_goes_10_degrees_the_other_way()
    {
        using var host = Host();
        var door = Door(Closed, Far);
        door.Rotation(1, 1f);
        // Ten steps are 0.5 s of the 1 s turn. From 0 to 350 the short way is -10 degrees, so half
        // way is -5, which DeltaAngle gives even if the angle is stored as 355.
        host.Step(10);
        Assert.Equal(-5f, Mathf.DeltaAngle(0, door.Transform.LocalEulerAngles.Z), 1);
        host.Step(12);
        Assert.Equal(-10f, Mathf.DeltaAngle(0, door.Transform.LocalEulerAngles.Z), 1);
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition); // a rotation leaves the position alone
    }

    [Fact]
    public void Ignored_axes_keep_the_object_s_own_angle()
    {
        using var host = Host();
        var door = Door(Closed, Open);
        // With Y ignored, the target takes Y from the object itself: pose 1 holds (10, 20, 90),
        // but the result is (10, 45, 90). Going back to pose 0 likewise keeps 45 rather than 0.
        door.IgnoreAngle = new IgnoreTransformAxis { y = true };
        door.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Assert.Equal(new Vector3(10, 45, 90), door.GetLocalAngles(1), new VectorNear(1e-3f));
        door.RotationImmediately(1);
        Assert.Equal(new Vector3(10, 45, 90), door.Transform.LocalEulerAngles, new VectorNear(1e-3f));
        door.Rotation(0, 0.2f);
        host.Step(5);
        Assert.Equal(new Vector3(0, 45, 0), door.Transform.LocalEulerAngles, new VectorNear(1e-3f));
    }

    [Fact]
    public void A_recorded_pose_copies_onto_another_object_with_its_ignored_axes_kept()
    {
        using var host = Host();
        var model = new SceneObject("model").Transform;
        model.LocalPosition = new Vector3(1, 2, 3);
        model.LocalEulerAngles = new Vector3(30, 60, 10);
        model.LocalScale = new Vector3(1, 2, 3);
        var door = Door(Closed);
        door.IgnoreAngle = new IgnoreTransformAxis { x = true };
        // Pose 0 is overwritten with the model's local values. The model's X of 30 does not reach
        // the door, which stays at its own 0.
        door.SetTransform(0, model);
        door.AllImmediately(0);
        Assert.Equal(model.LocalPosition, door.Transform.LocalPosition);
        Assert.Equal(model.LocalScale, door.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 60, 10), door.Transform.LocalEulerAngles, new VectorNear(1e-3f));
    }

    [Fact]
    public void A_new_controller_takes_the_library_s_default_ease_unless_one_was_set()
    {
        using var host = Host();
        Tweens.DefaultEase = Ease.InOutSine;
        var plain = new SceneObject("a").AddComponent<MultipleTransformController>();
        Assert.Equal(Ease.InOutSine, plain.CurrentEase);
        var o = new SceneObject("b") { };
        // The object is inactive while its ease is set and is switched on only afterwards, so this
        // shows that activation does not replace a chosen ease with the InOutSine default.
        o.SetActive(false);
        var set = o.AddComponent<MultipleTransformController>();
        set.SetEase(Ease.Linear);
        o.SetActive(true);
        Assert.Equal(Ease.Linear, set.CurrentEase);
    }
}
