/*
 * Drives the shipped play scene with real pointer and key input to check the stars, the hint and
 * the undo. Each test creates a ShippedPlay, which returns with the title up, and calls TapToStart
 * before drawing. Stroke and Click turn world points and buttons into screen input and step the
 * frames that the game needs to react. Results are read from the live scene objects and from the
 * saved best stars.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Engine.UI;
using Game.Tests.Core.Support;
using Game.Tests.Game;
using Xunit;

namespace Game.Tests.Core;

/// <summary>Stars for ink, the hint after two misses and the undo, through the real play scene and stage loop.</summary>
public class StageAssistTests
{
    /// <summary>
    /// Looked up again on each use, so a test that goes through retries does not hold on to an old
    /// instance.
    /// </summary>
    static UIStageAssist Assist => SceneManager.FindFirst<UIStageAssist>()!;

    static void Click(ShippedPlay play, Component button)
    {
        play.Host.Tap(button.GetComponent<Image>()!.Layout.ScreenBounds.Center);
        play.Host.Step();
    }

    /// <summary>
    /// Inactive buttons are included because a test fetches its button before the game offers it.
    /// Single throws if the name is missing or occurs twice.
    /// </summary>
    static Button ButtonOf(string name) => SceneManager.FindAll<Button>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>
    /// Each point gets its own frame, so the game sees the press, every move and the lift as
    /// separate input. At least one point is required.
    /// </summary>
    static void Stroke(ShippedPlay play, params Vector2[] points)
    {
        play.Host.PointerDown(play.ScreenOf(points[0]));
        play.Host.Step();
        foreach (var p in points.Skip(1))
        {
            play.Host.PointerMove(play.ScreenOf(p));
            play.Host.Step();
        }
        play.Host.PointerUp();
        play.Host.Step();
    }

    // Stage 1's reference ramp is 6.1 long: three stars up to 7.9 of ink, two up to 11.0. The extra strokes lie
    // in the empty middle under the ramp and fall away, so the stage is won the same way.
    [Theory]
    [InlineData(0f, 0, 3, true)]
    [InlineData(3f, 0, 2, true)]
    [InlineData(5.79f, 0, 1, true)]
    [InlineData(3f, 3, 2, false)]
    public void A_clear_earns_stars_for_its_ink_and_the_stage_keeps_the_best(float extraInk, int bestBefore, int stars, bool newBest)
    {
        using var play = new ShippedPlay(1, stageCount: 2);
        // Recorded before play starts, so the clear has an earlier best to be compared with.
        if (bestBefore > 0) UserDataHelper.RecordStars(1, bestBefore);
        play.TapToStart();
        play.DrawSolution();
        // The first segment is 3 long and the second is √(2.6² + 1²) ≈ 2.79, together 5.79. Added
        // to the ramp's 6.1, that gives 9.1 for two stars and about 11.9 for one.
        if (extraInk > 3f) Stroke(play, new(-1.5f, -3.6f), new(1.5f, -3.6f), new(-1.1f, -4.6f));
        else if (extraInk > 0f) Stroke(play, new(-1.5f, -3.6f), new(1.5f, -3.6f));

        play.Host.RunUntil(() => play.Out.ClearController.IsShown, 900, () => play.Controller.Status, "the clear screen");

        var clear = PlayingDataManager.I.LastClear!;
        Assert.Equal(stars, clear.Stars);
        // The tolerance allows for the drawn line's length differing slightly from the ideal one.
        Assert.Equal(StageReference.Ink(1) + extraInk, clear.Ink, 0.15f);
        Assert.Equal(newBest, clear.NewBest);
        // In the last case a two-star clear follows a best of three, so the saved value stays 3
        // and NewBest is false.
        Assert.Equal(Math.Max(stars, bestBefore), UserDataHelper.GetBestStars(1));
        var shown = SceneManager.FindFirst<UIClearStars>()!;
        Assert.Equal(stars, shown.Shown);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars ? "ic_star" : "ic_star_empty"),
            new[] { "StarLeft", "StarMiddle", "StarRight" }.Select(n => SceneManager.FindAll<Image>().Single(i => i.Name == n).Sprite!.Name));
    }

    [Fact]
    public void A_skipped_stage_shows_no_stars_and_the_title_shows_the_best_of_the_stage_about_to_be_played()
    {
        using var play = new ShippedPlay(1);
        var title = SceneManager.FindFirst<UITitleStage>()!;
        Assert.Equal(0, title.ShownStars);

        // The stars are recorded while the title is already up, so the title is brought up again
        // and given a frame before it is read.
        UserDataHelper.RecordStars(1, 2);
        play.Out.WillPlay();
        play.Out.Title(false);
        play.Host.Step();

        Assert.Equal(2, title.ShownStars);
        Assert.Equal("1", SceneManager.FindAll<Text>().Single(t => t.Name == "StageNo" && t.Transform.Parent!.Name == "StagePlate").Value);
        Assert.Equal(["ic_star", "ic_star", "ic_star_empty"],
            new[] { "Star1", "Star2", "Star3" }.Select(n => SceneManager.FindAll<Image>().Single(i => i.Name == n).Sprite!.Name));

        play.TapToStart();
        // This clear stands for a skip: the clear screen appears, but with no LastClear there are
        // no stars or ink to show.
        play.Game.Clear_Debug();
        play.Host.RunUntil(() => play.Out.ClearController.IsShown, 300, null, "the clear screen of a skip");
        Assert.Null(PlayingDataManager.I.LastClear);
        Assert.All(new[] { "StarLeft", "StarMiddle", "StarRight", "Ink" },
            n => Assert.False(SceneManager.FindAll<Transform>(includeInactive: true).Single(t => t.Name == n && t.Parent!.Name is "Heading" or "Clear").SceneObject.ActiveInHierarchy));
        // The skip leaves the earlier best of two untouched.
        Assert.Equal(2, UserDataHelper.GetBestStars(1));
    }

    [Fact]
    public void The_hint_is_offered_after_the_second_miss_and_not_before_and_shows_the_reference_as_a_ghost()
    {
        using var play = new ShippedPlay(1);
        play.TapToStart();
        var hint = ButtonOf("HintButton");

        for (var miss = 1; miss <= 2; miss++)
        {
            // Checked at the start of both rounds, that is with no miss and with one miss.
            Assert.False(Assist.IsHintShown);
            // A short stroke in the open that falls away: the water pours onto nothing.
            Stroke(play, new(-0.5f, -3.8f), new(0.5f, -3.8f));
            // Kept because play.Controller finds whichever controller is live. The wait needs the
            // old one destroyed and its successor already playing, which happens without another
            // tap.
            var missed = play.Controller;
            play.Host.RunUntil(() => missed.IsDestroyed && play.Controller is { Status: kInGameStatus.Playing }, 1500,
                () => play.Controller.Status, $"the retry after miss {miss}");
            play.Host.Step();
            Assert.Equal(miss, PlayingDataManager.I.MissCount);
        }

        Assert.True(Assist.IsHintShown);
        var ghost = SceneManager.FindFirst<GhostLine>()!;
        Assert.False(ghost.IsShown);
        // Using the hint does two things, checked below: the ghost line appears and the button
        // goes away.
        Click(play, hint);
        play.Host.Step();

        Assert.True(ghost.IsShown);
        Assert.False(Assist.IsHintShown);
    }

    [Fact]
    public void The_undo_button_and_key_take_the_last_stroke_back_until_the_late_pipe_starts()
    {
        // A fixture stage whose pipe starts late leaves time to draw and undo before the first
        // drop.
        using var assets = new FixtureAssets("Game/LatePourFixture");
        using var play = new ShippedPlay(1, assets: assets.Root);
        play.TapToStart();
        var undo = ButtonOf("UndoButton");
        Assert.False(Assist.IsUndoShown);

        Stroke(play, new(-3.0f, 2.0f), new(-1.0f, 1.2f));
        Stroke(play, new(-1.0f, -4.0f), new(1.0f, -4.2f));
        Assert.True(Assist.IsUndoShown);

        // The button removes the newest of the two strokes and the Z key the remaining one. With
        // nothing left to take back, the button is hidden again.
        Click(play, undo);
        Assert.Single(play.Stage.Strokes);
        play.Press(Key.Z);
        Assert.Empty(play.Stage.Strokes);
        Assert.False(Assist.IsUndoShown);

        // A stroke must exist when the water starts, otherwise the button would be hidden merely
        // for lack of strokes.
        Stroke(play, new(-3.0f, 2.0f), new(-1.0f, 1.2f));
        var launcher = SceneManager.FindFirst<WaterLauncher>()!;
        play.Host.RunUntil(() => launcher.LaunchCount > 0, 200, () => launcher.LaunchCount, "the late pipe's first drop");
        play.Host.Step();
        Assert.False(Assist.IsUndoShown);
        // After the first drop the key is refused as well, so the stroke stays.
        play.Press(Key.Backspace);
        Assert.Single(play.Stage.Strokes);
    }
}
