/*
 * Plays small layouts, one for each stage part, and reads the part's position, angle or flags
 * after a set time. The nested Run class loads a layout and plays its strokes in the constructor;
 * its For method then steps the host, but only while the stage is in play, so the times given to
 * it are upper limits. Several tests first play the Elsewhere stroke as a control and then the
 * stored strokes, so that the difference is down to the stroke. Tests that must look before the
 * strokes, or go on after the outcome, step the fixture's host themselves.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Physics;
using Xunit;

namespace Game.Tests.Game;

/// <summary>
/// Each stage part in its own small layout (Resources/Showcase/&lt;Part&gt;), played with the strokes stored beside
/// it: the layout clears under every seed and the same seed plays the same way twice, the part does what it is
/// for, and where the stroke is the point, a stroke elsewhere leaves the glass short.
/// </summary>
public class StagePartsTests
{
    /// <summary>
    /// Feeds the replay theory only; the other tests name their part themselves. A name added here
    /// needs both a layout and stored strokes.
    /// </summary>
    public static TheoryData<string> Parts => new() { "Seesaw", "Lid", "Switch", "SlidingShelf", "Blade", "Door", "TimedGate", "Lift", "Walker", "Ragdoll" };

    /// <summary>A stroke away from every part, at the bottom left, that only starts the water.</summary>
    static readonly StageSolution Elsewhere = StageSolution.Parse("""{ "strokes": [ { "points": [[-3.3, 4.6], [-2.6, 4.6]] } ] }""");

    /// <summary>
    /// Owns the fixture and disposes it. The strokes have been handed over by the time the
    /// constructor returns, so the state before them cannot be seen through this class.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly StagePlayFixture F;
        /// <summary>
        /// The first child of the stage's container; the paths given to Part are relative to it.
        /// </summary>
        public readonly Transform Layout;
        /// <summary>
        /// Counts the steps made by For only; stepping F.Host directly leaves it unchanged.
        /// </summary>
        public int Frames;

        public Run(string part, int seed = 1, StageSolution? strokes = null)
        {
            F = new StagePlayFixture("Showcase/" + part, seed);
            Layout = F.Stage.Container.GetChild(0);
            // Without strokes of its own a run plays the solution stored for the part.
            F.Play(strokes ?? StagePlayFixture.SolutionOf("Showcase/" + part));
        }

        /// <summary>
        /// Throws with the path in the message, so a renamed or missing part is named in the
        /// failure instead of showing up as a null reference later.
        /// </summary>
        public Transform Part(string path) => Layout.Find(path) ?? throw new InvalidOperationException($"the layout has no {path}");

        public bool Playing => F.Controller.Status == kInGameStatus.Playing;

        public bool Cleared => F.Controller.Status is kInGameStatus.WillClear or kInGameStatus.Clear;

        public Glass Glass => F.Stage.Glasses[0];

        /// <summary>Steps while playing, up to <paramref name="seconds"/>, calling <paramref name="each"/> every frame.</summary>
        public void For(float seconds, Action? each = null)
        {
            // The status is checked before each step, so the frame that decides the stage is still
            // counted and passed to the callback. If that is frame 10, Frames ends at 10 and a
            // later call steps no further.
            for (var i = F.Frames(seconds); i > 0 && Playing; i--)
            {
                F.Host.Step();
                Frames++;
                each?.Invoke();
            }
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_part_s_layout_clears_with_its_strokes_under_every_seed_and_replays_the_same(string part)
    {
        var outcomes = new List<(int Frames, int Water)>();
        // Seed 1 comes first and last with other seeds in between, so comparing the two also shows
        // that the runs between them leave nothing behind.
        foreach (var seed in new[] { 1, 2, 3, 1 })
        {
            using var run = new Run(part, seed);
            run.For(40f);
            Assert.True(run.Cleared, $"{part}, seed {seed}: {run.F.Controller.Status} after {run.Frames} frames; {StageRun.Describe(run.F.Controller)}");
            outcomes.Add((run.Frames, run.Glass.WaterCount));
        }
        Assert.Equal(outcomes[0], outcomes[3]);
    }

    [Theory]
    [InlineData("Seesaw")]
    [InlineData("Lid")]
    [InlineData("Switch")]
    [InlineData("Door")]
    public void A_stroke_anywhere_else_leaves_the_glass_short(string part)
    {
        using var run = new Run(part, strokes: Elsewhere);
        // A loss before the 15 seconds are up ends the run early and still passes; only a clear or
        // a full glass fails.
        run.For(15f);
        Assert.False(run.Cleared, $"{part} cleared without its stroke");
        Assert.True(run.Glass.WaterCount < Stage.SuccessWaterCount, $"{run.Glass.WaterCount} in the glass");
    }

    [Fact]
    public void The_seesaw_rests_on_its_weighted_end_until_a_stroke_tips_it_the_other_way_about_its_pin()
    {
        // The braces dispose the control run before the second one is set up.
        using (var idle = new Run("Seesaw", strokes: Elsewhere))
        {
            idle.For(5f);
            Assert.InRange(idle.Part("Seesaw/Plank").SceneObject.GetComponent<HingeJoint2D>()!.JointAngle, 17f, 20f); // its limit, give or take the solver's slack
        }
        using var run = new Run("Seesaw");
        var plank = run.Part("Seesaw/Plank");
        var hinge = plank.SceneObject.GetComponent<HingeJoint2D>()!;
        run.For(3f);
        Assert.InRange(hinge.JointAngle, -20f, -17f);
        // The plank's position must stay put while its angle changes sides: it turns about the pin
        // and does not slide off it.
        Assert.Equal(new Vector3(-1.5f, 1f, 0), plank.Position, new Core.Movers.VectorNear(0.02f));
    }

    [Fact]
    public void The_lid_keeps_the_water_out_until_the_stroke_knocks_it_off_the_glass()
    {
        using (var idle = new Run("Lid", strokes: Elsewhere))
        {
            idle.For(5f);
            Assert.Equal(new Vector3(0.4f, -0.7f, 0), idle.Part("Lid").Position, new Core.Movers.VectorNear(0.1f));
            // A few drops may get by; the lid only has to keep the glass far from full.
            Assert.True(idle.Glass.WaterCount < 10, $"{idle.Glass.WaterCount} drops got past the lid");
        }
        using var run = new Run("Lid");
        run.For(2f);
        // Measured from the glass and without a sign, so the lid may fall off on either side.
        Assert.True(MathF.Abs(run.Part("Lid").Position.X - run.Glass.Transform.Position.X) > 1.5f, $"the lid is at {run.Part("Lid").Position}");
    }

    [Fact]
    public void The_switch_starts_its_pipe_only_when_the_stroke_lands_on_it()
    {
        using var run = new Run("Switch", strokes: Elsewhere);
        var pipe = run.Part("Dokan").SceneObject.GetComponent<Dokan>()!;
        var button = run.Part("PipeSwitch/Cap").SceneObject.GetComponent<PipeSwitch>()!;
        run.For(3f);
        // Shows that the stroke did start the stage's water, so the pipe's silence below is down
        // to the switch and not to a stage that never began.
        Assert.True(run.F.Stage.IsWaterStarted);
        Assert.False(button.IsOn);
        Assert.All(pipe.Launchers, l => Assert.False(l.IsLaunchStart));
        Assert.Equal(0, run.F.Stage.LiveWaterParticles);

        using var pressed = new Run("Switch");
        // Read before any stepping through For, as the height to compare the pressed cap with.
        var capHeight = pressed.Part("PipeSwitch/Cap").LocalPosition.Y;
        var launched = pressed.Part("Dokan").SceneObject.GetComponent<Dokan>()!;
        pressed.For(2f);
        Assert.True(pressed.Part("PipeSwitch/Cap").SceneObject.GetComponent<PipeSwitch>()!.IsOn);
        Assert.True(pressed.Part("PipeSwitch/Cap").LocalPosition.Y < capHeight, "the cap went down");
        Assert.All(launched.Launchers, l => Assert.True(l.IsLaunchStart));
    }

    [Fact]
    public void The_sliding_shelf_goes_back_and_forth_from_the_first_stroke_and_carries_its_glass()
    {
        using var run = new Run("SlidingShelf");
        var shelf = run.Part("SlidingShelf");
        // The extremes start at the wrong ends so that the first frame replaces both. If no frame
        // ran they would keep these values and the range checks would fail.
        float low = float.MaxValue, high = float.MinValue, drift = 0f;
        run.For(5f, () =>
        {
            low = MathF.Min(low, shelf.Position.X);
            high = MathF.Max(high, shelf.Position.X);
            // Keeps the worst gap of all frames, so a glass that slips and slides back is still
            // noticed.
            drift = MathF.Max(drift, MathF.Abs(run.Glass.Transform.Position.X - shelf.Position.X));
        });
        // One decimal place leaves room for the turning point falling between two frames.
        Assert.Equal(-0.5f, low, 1);
        Assert.Equal(0.5f, high, 1);
        Assert.True(drift < 0.35f, $"the glass slid {drift} along the shelf");
    }

    [Fact]
    public void The_blade_stands_still_until_the_water_starts_then_turns_60_degrees_a_second()
    {
        using var f = new StagePlayFixture("Showcase/Blade");
        var blade = f.Stage.Container.GetChild(0).Find("Blade")!;
        // Uses the fixture directly because Run would have played the strokes already; these 30
        // steps come before any stroke.
        f.Host.Step(30);
        Assert.Equal(0f, blade.EulerAngles.Z);
        f.Play(StagePlayFixture.SolutionOf("Showcase/Blade"));
        var start = blade.EulerAngles.Z;
        f.Host.Step(f.Frames(0.5f));
        // 60 degrees a second for half a second is 30, negative because it turns clockwise.
        // DeltaAngle takes the short way round, so a reading of 330 after a start at 0 counts as
        // -30.
        Assert.Equal(-30f, Mathf.DeltaAngle(start, blade.EulerAngles.Z), 0);
    }

    [Fact]
    public void The_trapdoor_swings_open_when_a_stroke_touches_the_glass()
    {
        using (var idle = new Run("Door", strokes: Elsewhere))
        {
            idle.For(3f);
            // Shut is 90 degrees and open is 0, so the two halves of the test check the two ends
            // of the swing.
            Assert.Equal(90f, idle.Part("Trapdoor").EulerAngles.Z, 0);
            Assert.False(idle.Glass.SceneObject.GetComponent<TouchOpener>()!.IsOpen);
        }
        using var run = new Run("Door");
        run.For(1f);
        Assert.True(run.Glass.SceneObject.GetComponent<TouchOpener>()!.IsOpen);
        // An angle just short of a full turn, such as 359.8, becomes -0.2 here and rounds to 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0, run.Part("Trapdoor").EulerAngles.Z), 0);
    }

    [Fact]
    public void The_gate_opens_three_seconds_after_the_water_starts_and_only_then_does_the_glass_fill()
    {
        using var run = new Run("TimedGate");
        var gate = run.Part("Gate").SceneObject.GetComponent<TimedGate>()!;
        // The second call goes on from where this one stops, so the gate is looked at after 2.8 s
        // and 3.8 s, on either side of its three seconds. The later check leaves 0.8 s for the
        // gate to travel its 1.8 units.
        run.For(2.8f);
        Assert.False(gate.IsOpen);
        Assert.Equal(0, run.Glass.WaterCount);
        Assert.Equal(0f, run.Part("Gate").Position.X);
        run.For(1f);
        Assert.True(gate.IsOpen);
        Assert.Equal(1.8f, run.Part("Gate").Position.X, 1);
    }

    [Fact]
    public void The_lift_raises_its_glass_three_units_and_holds_it_there_upright()
    {
        using var run = new Run("Lift");
        var start = run.Glass.Transform.Position.Y;
        run.For(6f);
        // Compared with the glass's own start, while the platform below is checked against a fixed
        // height and more tightly, since the glass only rides on it.
        Assert.Equal(3f, run.Glass.Transform.Position.Y - start, 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0, run.Glass.Transform.EulerAngles.Z), 0);
        Assert.Equal(-1.4f, run.Part("Lift").Position.Y, 2);
    }

    [Fact]
    public void The_walker_passes_over_the_shut_and_the_unreachable_goal_and_carries_the_glass_to_the_pipe()
    {
        using var run = new Run("Walker");
        var walker = run.Part("Walker").SceneObject.GetComponent<Walker>()!;
        run.For(8f);
        // The goal's name shows that the walker chose the pipe; having arrived would not tell
        // which goal it reached.
        Assert.Equal("GoalPipe", walker.Goal?.Name);
        Assert.True(walker.HasArrived);
        Assert.Equal(1.5f, run.Part("Walker").Position.X, 2);
        Assert.Equal(1.5f, run.Glass.Transform.Position.X, 1);
    }

    [Fact]
    public void The_figure_topples_as_one_when_the_water_reaches_it_and_lies_on_the_floor()
    {
        using var run = new Run("Ragdoll");
        var figure = run.Part("Figure");
        var hit = figure.SceneObject.GetComponent<RagdollOnHit>()!;
        // Steps the host directly because For would stop as soon as the stage is decided.
        run.F.Host.Step(run.F.Frames(6f)); // the glass may fill before the figure lands; it falls on regardless
        Assert.True(hit.IsKnocked);
        var body = figure.Find("Body")!.Position;
        var head = figure.Find("Head")!.Position;
        Assert.InRange(body.Y, -4.3f, -3.6f); // on the floor, whose top is at -4.275
        Assert.InRange(head.Y, -4.3f, -3.6f);
        Assert.InRange(Vector3.Distance(head, body), 0.7f, 1.1f); // hip to head is 1 standing; the neck only bends
        // Either end may lie further out, so the greater X of the two is taken.
        Assert.True(MathF.Max(body.X, head.X) > 0.9f, "it fell away from the water, off the ledge's right end");
    }
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_knocked_figure_with_2D_shapes_shoves_the_glass_it_falls_onto_and_one_without_falls_through(int layout, bool shapes)
    {
        // The figure stands on a ledge above the glass's table; the water pours onto the ledge beside it and knocks it
        // over onto the table. Layout 2 is layout 1 without the 2D shapes.
        using var assets = new FixtureAssets("Game/RagdollFixture");
        using var f = new StagePlayFixture(layout, assets: assets.Root);
        var figure = f.Stage.Container.GetChild(0).Find("Figure")!;
        var flat = figure.SceneObject.GetComponent<RagdollShapes2D>();
        Assert.Equal(shapes, flat is not null);
        // Layout 2 has no shapes component, so the list is empty and the check passes without
        // looking at anything.
        Assert.All(flat?.Shapes ?? [], s => Assert.False(s.SceneObject.ActiveInHierarchy)); // standing, it blocks nothing
        var glass = f.Stage.Glasses[0].Transform;
        // Taken before the water starts, so the distance at the end covers everything that
        // happened to the glass.
        var start = glass.Position;
        f.Play(Elsewhere);
        f.Host.RunUntil(() => figure.SceneObject.GetComponent<RagdollOnHit>()!.IsKnocked, f.Frames(3f), () => "standing", "the water reaching the figure");
        // Half a second into the fall is when the 2D body shape must be switched on and close to
        // the body it stands for, with 0.15 allowed between them.
        f.Host.Step(f.Frames(0.5f));
        if (flat is not null)
        {
            var body = figure.Find("Body")!.Position;
            var bodyShape = flat.Shapes.Single(s => s.SceneObject.Name == "BodyShape2D");
            Assert.True(bodyShape.SceneObject.ActiveInHierarchy);
            Assert.InRange(Vector2.Distance(bodyShape.Position, new Vector2(body.X, body.Y)), 0f, 0.15f);
        }
        f.Host.Step(f.Frames(2.5f));
        var moved = Vector3.Distance(glass.Position, start);
        // The two limits lie well apart: above 1 the glass was shoved, up to 0.3 it stayed put
        // apart from a little drift. A result in between fails in both layouts.
        if (shapes) Assert.True(moved > 1f, $"the glass stayed near its place, moved by {moved}");
        else Assert.InRange(moved, 0f, 0.3f);
    }
}
