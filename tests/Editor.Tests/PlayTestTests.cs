/*
 * Covers entering and leaving a play-test of the stage being edited. P swaps the editor for the
 * game's stage scene, and the tests step the host until GameController reports Playing before
 * touching anything. Escape returns to the editor, which must still have its selection, zoom,
 * document and solution. A run that does not clear must not replace the recorded solution.
 */
using App.Core;
using App.Tarsk;
using Engine;
using Xunit;

namespace Tarsk.Editor.Tests;

public class PlayTestTests
{
    [Fact]
    public void Escape_comes_back_to_the_editor_as_it_was()
    {
        using var h = new EditorHarness(1);
        h.ClickWorld(0.7f, 0);
        var selected = h.Editor.Selected;
        h.Host.Context.Input.AddScroll(2);
        // The pointer is moved over the middle of the stage before the frame runs, so the scroll
        // is handled with the pointer in the frame. The zoom that results is the value to be kept.
        h.Host.PointerMove(h.Screen(new System.Numerics.Vector2(0, 0)));
        h.Host.Step();
        var zoom = h.Editor.View.Zoom;
        var text = h.Editor.Document!.Text;
        var solution = h.Editor.SolutionText;

        h.Key(Key.P);
        // Loading takes several frames, so this steps until play has begun and gives up after 600.
        h.Host.RunUntil(() => SceneManager.FindFirst<GameController>() is { Status: kInGameStatus.Playing }, 600, what: "play");
        // The stage scene is the game's, alone, at the design size; the editor is out of sight.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(SceneNames.Stage, SceneManager.GetSceneAt(0).Name);
        Assert.Equal((750, 1334), (Engine.Screen.Width, Engine.Screen.Height));
        Assert.False(h.Editor.Screen.Root.ActiveInHierarchy);
        // Stage 1 has eight parts, and the layout is the container's first child.
        Assert.Equal(8, SceneManager.FindFirst<Stage>()!.Container.GetChild(0).ChildCount);

        h.Key(Key.Escape);
        Assert.False(h.Editor.PlayTesting);
        Assert.Null(SceneManager.FindFirst<GameController>());
        Assert.Equal((EditorHarness.Width, EditorHarness.Height), (Engine.Screen.Width, Engine.Screen.Height));
        Assert.Equal(selected, h.Editor.Selected);
        Assert.Equal(zoom, h.Editor.View.Zoom);
        Assert.Equal(text, h.Editor.Document!.Text);
        Assert.Equal(solution, h.Editor.SolutionText);
        Assert.Equal("back from the play-test", h.Editor.Message);
        Assert.True(h.Editor.Screen.Root.ActiveInHierarchy);
        // Game time stands still while editing, so the play-test must not leave it running.
        Assert.Equal(0, h.Host.Context.Time.TimeScale);
    }

    [Fact]
    public void Unsaved_changes_are_what_the_play_test_plays()
    {
        using var h = new EditorHarness(1);
        h.ClickButton("Peg");
        h.ClickWorld(-1, -1);
        h.Key(Key.P);
        h.Host.RunUntil(() => SceneManager.FindFirst<GameController>() is { Status: kInGameStatus.Playing }, 600, what: "play");
        var layout = SceneManager.FindFirst<Stage>()!.Container.GetChild(0);
        // Eight parts from the file plus the unsaved peg make nine, and the new one comes last, at
        // index 8.
        Assert.Equal(9, layout.ChildCount);
        Assert.Equal("Peg", layout.GetChild(8).SceneObject.Name);
        h.Key(Key.Escape);
    }

    [Fact]
    public void A_play_that_does_not_clear_leaves_the_solution_as_it_was()
    {
        using var h = new EditorHarness(1);
        var solution = h.Editor.SolutionText;
        h.Key(Key.P);
        h.Host.RunUntil(() => SceneManager.FindFirst<GameController>() is { Status: kInGameStatus.Playing }, 600, what: "play");
        var camera = Engine.Rendering.Camera.Main!;
        // Points go through the game's own camera here, because the editor's view is not what is
        // on screen during play.
        var from = App.Tarsk.Verification.StageRun.ToScreen(camera, new System.Numerics.Vector2(-3, -5));
        var to = App.Tarsk.Verification.StageRun.ToScreen(camera, new System.Numerics.Vector2(-2, -5));
        h.Drag(from, to);
        // The stroke was recorded, so the unchanged solution below comes from the stage not being
        // cleared and not from an empty recording.
        Assert.Equal(1, h.Editor.RecordedStrokes);
        h.Key(Key.Escape);
        Assert.Equal(solution, h.Editor.SolutionText);
        Assert.Equal("the play-test did not clear the stage: the solution stays as it was", h.Editor.Message);
    }
}
