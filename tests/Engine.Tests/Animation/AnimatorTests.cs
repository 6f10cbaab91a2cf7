/*
 * Tests the Animator's state machine and its IK pass on a headless host. Character builds one
 * object with four states and a helper that sets IK goals; each test then changes parameters,
 * steps the host and reads the state or the goals. Changes to parameters show only after a step,
 * so every check follows one.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Pulls the left hand to an anchor and looks at a head anchor, like a character's IK helper.</summary>
    sealed class HandAndHeadIK : Component
    {
        public Vector3 Hand = new(1, 2, 3);
        public Vector3 Look = new(0, 1.5f, 4);
        /// <summary>
        /// One entry for each pass received, so its length tells how many passes reached this
        /// component.
        /// </summary>
        public readonly List<int> Layers = [];

        /// <summary>
        /// Sets its goals anew in each pass. They do not outlast it: in a step where this helper is
        /// off, the weights read 0 again.
        /// </summary>
        protected internal override void OnIKPass(int layer)
        {
            Layers.Add(layer);
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.8f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Hand);
            animator.SetLookAtWeight(1, 0.2f, 0.7f, 0.5f, 0.3f);
            animator.SetLookAtPosition(Look);
        }
    }

    /// <summary>
    /// Idle, the first state, is the starting one. Glad leads only back to Idle, after 0.5 s, while
    /// Sad and Run have no way out. The missing path from Glad to Sad is what lets a test see a
    /// trigger being kept.
    /// </summary>
    static Animator Character(out HandAndHeadIK ik)
    {
        var o = new SceneObject("chara");
        var animator = o.AddComponent<Animator>();
        animator.SetStates(
        [
            new AnimatorState
            {
                Name = "Idle",
                Transitions =
                [
                    new AnimatorTransition { To = "Glad", Conditions = [new AnimatorCondition { Parameter = "Glad" }] },
                    new AnimatorTransition { To = "Sad", Conditions = [new AnimatorCondition { Parameter = "Sad" }] },
                    new AnimatorTransition { To = "Run", Conditions = [new AnimatorCondition { Parameter = "Speed", Mode = AnimatorConditionMode.Greater, Threshold = 0.5f }] },
                ],
            },
            new AnimatorState { Name = "Glad", Transitions = [new AnimatorTransition { To = "Idle", ExitTime = 0.5f }] },
            new AnimatorState { Name = "Sad" },
            new AnimatorState { Name = "Run" },
        ]);
        ik = o.AddComponent<HandAndHeadIK>();
        return animator;
    }

    [Fact]
    public void TriggersMoveBetweenStatesAndAreUsedUp()
    {
        using var host = new HeadlessHost();
        host.Step();
        var animator = Character(out _);
        host.Step();
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Glad");
        host.Step();
        Assert.True(animator.IsInState("Glad"));
        // Taking the transition uses the trigger up; otherwise Idle would lead straight back to
        // Glad.
        Assert.False(animator.IsTriggerSet("Glad"));

        animator.SetTrigger("Sad"); // no way to Sad from Glad: kept until it can fire
        host.Step();
        Assert.True(animator.IsInState("Glad"));
        Assert.True(animator.IsTriggerSet("Sad"));
        host.RunUntil(() => !animator.IsInState("Glad"), 60, () => animator.CurrentStateName, "leaves Glad after its exit time");
        // Glad leads only to Idle, so the kept Sad trigger gets its chance from there, without
        // being set again.
        host.Step();
        Assert.True(animator.IsInState("Sad"));
    }

    [Fact]
    public void FloatConditionsAndDisablingStopTheMachine()
    {
        using var host = new HeadlessHost();
        host.Step();
        var animator = Character(out _);
        // 0.2 is not greater than the threshold of 0.5, so Idle stays.
        animator.SetFloat("Speed", 0.2f);
        host.Step();
        Assert.True(animator.IsInState("Idle"));

        animator.Enabled = false;
        // The value is stored while the animator is off, but no transition is tried until it is on
        // again; the first step after that moves to Run.
        animator.SetFloat("Speed", 0.9f);
        host.Step(3);
        Assert.True(animator.IsInState("Idle"));
        animator.Enabled = true;
        host.Step();
        Assert.True(animator.IsInState("Run"));
    }

    [Fact]
    public void IKPassReachesComponentsAndRecordsTheirGoals()
    {
        using var host = new HeadlessHost();
        host.Step();
        var animator = Character(out var ik);

        host.Step();

        // One step brings one pass, for layer 0.
        Assert.Equal([0], ik.Layers);
        Assert.Equal(new Vector3(1, 2, 3), animator.GetIKPosition(AvatarIKGoal.LeftHand));
        Assert.Equal(0.8f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        // The five weights are expected in the order in which SetLookAtWeight took them, after the
        // position.
        Assert.Equal(new Animator.LookAt(new Vector3(0, 1.5f, 4), 1, 0.2f, 0.7f, 0.5f, 0.3f), animator.LookAtGoal);

        // A switched-off IK helper sets nothing: the goals fall back to the animation.
        ik.Enabled = false;
        host.Step();
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, animator.LookAtGoal.Weight);

        ik.Enabled = true;
        animator.Enabled = false;
        host.Step();
        // Still the single entry from the first step: the second ran with the helper off, the
        // third with the animator off.
        Assert.Single(ik.Layers);
    }
}
