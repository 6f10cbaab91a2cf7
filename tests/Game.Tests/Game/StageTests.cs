/*
 * Plays the first shipped stage headless and checks the rules that decide its outcome: when a
 * glass counts as filled, what a stroke turns into, and when a miss or a clear is declared. Each
 * test opens its own StagePlayFixture, which hands over once play is on, then acts through the
 * pointer or calls the glass directly, steps frames and reads the state back. Timed rules are
 * bracketed: the status must still be Playing just before the limit and must change shortly after
 * it.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Engine.Audio;
using Game.Tests.Core.Support;
using Engine.Physics;
using Xunit;

namespace Game.Tests.Game;

public class StageTests
{
    // Stage 1: a pipe at (-2.3, 4.2) over a peg at (-2.3, 1.3), a second peg at (0.7, 0), the glass on a table at (2.6, -2.5).
    const int OpenStage = 1;

    /// <summary>
    /// The two rows sit on either side of the limit: 60 particles leave the glass in its In state,
    /// and one more makes it a success, so the limit itself is not enough.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    public void A_glass_needs_more_than_thirty_percent_of_its_supply(int particles, bool success)
    {
        using var f = new StagePlayFixture(OpenStage);
        var glass = f.Stage.Glasses.Single();

        // The particles are counted in by direct calls, so the result depends on the count alone
        // and not on where poured water happens to land.
        for (var i = 0; i < particles; i++) glass.WaterEntered();
        f.Host.Step();

        Assert.Equal(success, glass.IsSuccess);
        Assert.Equal(success ? Glass.kFaceStatus.Success : Glass.kFaceStatus.In, glass.FaceStatus);
        Assert.Equal(success ? Color.FromHex("#00B711") : Color.Black, glass.OutlineColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drawing_feedback_stops_when_the_stage_ends_under_the_finger(bool won)
    {
        using var f = new StagePlayFixture(OpenStage);
        // The ramp of the reference solution wins; a short stroke low on the left leads the water nowhere.
        if (won) f.Stroke((-3.3f, 2.16f), (1.3f, 0.17f));
        else f.Stroke((-1f, -1f), (0f, -1.2f));
        // A second stroke is started and not released, so the finger is still drawing when the
        // first stroke's water decides the stage.
        f.Down(-3f, -2f);
        f.Move(-2.5f, -2f);
        f.Move(-2f, -2f);
        var ticker = f.Stage.GetComponentInChildren<HapTicWithInterval>()!;
        var drawSound = f.Stage.Get<AudioSource>("_DrawSound");
        // Both must be running here, otherwise the checks after the end would also pass for
        // feedback that never started.
        Assert.True(ticker.IsPlaying && drawSound.IsPlaying);

        var end = won ? Stage.kStatus.Clear : Stage.kStatus.GameOver;
        f.Host.RunUntil(() => f.Stage.Status == end, f.Frames(60), () => f.Stage.Status, $"the stage to reach {end}");

        Assert.False(ticker.IsPlaying);
        Assert.False(drawSound.IsPlaying);
    }

    [Fact]
    public void A_tap_leaves_no_line_and_starts_no_water()
    {
        using var f = new StagePlayFixture(OpenStage);

        f.Down(-1f, -1f);
        f.Up();
        // The 60 frames give water that was started by mistake time to show up in the launchers
        // and the count.
        f.Host.Step(60);

        Assert.Empty(SceneManager.FindAll<Line>());
        Assert.All(f.Stage.WaterGenerators.SelectMany(g => g.Launchers), l => Assert.False(l.IsLaunchStart));
        Assert.Equal(0, PlayingDataManager.I.GetWaterCount());
    }

    [Fact]
    public void A_stroke_drops_close_points_and_becomes_a_heavy_body_with_a_rounded_edge()
    {
        using var f = new StagePlayFixture(OpenStage);

        f.Down(-1f, -1f);
        // This point is only 0.05 from the first and is dropped, which leaves a single point and a
        // hidden mesh. The next, 0.2 from the point that was kept, is accepted and makes the mesh
        // visible.
        f.Move(-0.95f, -1f);
        var line = f.Stage.CurrentLine!;
        Assert.Equal(1, line.PointCount);
        Assert.False(line.MeshObject!.ActiveSelf);
        f.Move(-0.8f, -1f);
        Assert.Equal(2, line.PointCount);
        Assert.True(line.MeshObject.ActiveSelf);
        f.Move(0f, -1.2f);
        f.Up();
        f.Host.Step();

        Assert.Equal(3, line.PointCount);
        Assert.Equal(0.075f, line.EdgeCollider!.EdgeRadius);
        // The collider must follow the accepted points exactly, in the same order; the dropped
        // point appears in neither list.
        Assert.Equal(line.Points.Select(p => new Vector2(p.X, p.Y)), line.EdgeCollider.Points);
        Assert.Equal(100f, line.Body!.Mass);
        Assert.Equal(RigidbodyType2D.Dynamic, line.Body.BodyType);
        Assert.True(f.Stage.WaterGenerators.SelectMany(g => g.Launchers).All(l => l.IsLaunchStart));
    }

    [Fact]
    public void The_miss_waits_for_the_supply_to_run_out_and_then_three_seconds_more()
    {
        using var f = new StagePlayFixture(OpenStage);
        var camera = f.Camera.Transform;
        var cameraAtStart = camera.Position;
        // A stroke far from the pipe: the water starts and falls past everything.
        f.Stroke((1f, -4.5f), (2f, -4.5f));

        f.Host.RunUntil(() =>
        {
            // Checked at each evaluation of the condition, so a miss declared while water is still
            // being supplied fails the test.
            Assert.Equal(kInGameStatus.Playing, f.Controller.Status);
            return f.Stage.IsWaterDone;
        }, f.Frames(10), () => PlayingDataManager.I.GetWaterCount(), "water supply spent");
        Assert.Equal(Define.MaxWaterCount, PlayingDataManager.I.GetWaterCount());

        // Brackets the wait: still Playing 2.9 s after the supply ran out, and WillGameOver at
        // most about 0.2 s later.
        f.Host.Step(f.Frames(2.9f));
        Assert.Equal(kInGameStatus.Playing, f.Controller.Status);
        f.Host.RunUntil(() => f.Controller.Status == kInGameStatus.WillGameOver, f.Frames(0.2f), () => f.Controller.Status);
        Assert.Equal(Glass.kFaceStatus.Failed, f.Stage.Glasses.Single().FaceStatus);
        Assert.Equal(Chara.kFaceStatus.Sad, f.Stage.Chara!.Face);

        // The shake moves the camera on x and z only, and ends where it started.
        var ys = new List<float>();
        var moved = false;
        for (var i = 0; i < f.Frames(0.5f); i++)
        {
            f.Host.Step();
            ys.Add(camera.Position.Y);
            // Gathered over the whole half second, because a single frame of the shake may have no
            // offset on x.
            moved |= camera.Position.X != cameraAtStart.X;
        }
        Assert.True(moved);
        Assert.All(ys, y => Assert.Equal(cameraAtStart.Y, y));
        f.Host.RunUntil(() => f.Controller.Status == kInGameStatus.Retry, f.Frames(0.6f), () => f.Controller.Status);
        Assert.Equal(cameraAtStart, camera.Position);
    }

    [Fact]
    public void A_shortfall_resets_the_success_timer()
    {
        using var f = new StagePlayFixture(OpenStage);
        var glass = f.Stage.Glasses.Single();
        // 61 is the smallest count that succeeds, so a single particle leaving is enough to make a
        // shortfall.
        for (var i = 0; i < 61; i++) glass.WaterEntered();

        f.Host.Step(f.Frames(0.8f));
        glass.WaterLeft();
        f.Host.Step();
        Assert.False(glass.IsSuccess);
        glass.WaterEntered();

        // A timer that kept its 0.8 s would clear about 0.2 s into this wait. Still Playing after
        // 0.95 s shows that it began again from zero when the particle came back; the clear is
        // then due within the next 0.15 s.
        f.Host.Step(f.Frames(0.95f));
        Assert.Equal(kInGameStatus.Playing, f.Controller.Status);
        f.Host.RunUntil(() => f.Controller.Status == kInGameStatus.WillClear, f.Frames(0.15f), () => f.Controller.Status);
        Assert.Equal(Chara.kFaceStatus.Glad, f.Stage.Chara!.Face);
        f.Host.RunUntil(() => f.Controller.Status == kInGameStatus.Clear, f.Frames(1.1f), () => f.Controller.Status);
    }
}
