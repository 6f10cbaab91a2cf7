using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;
using Tarsk.Editor.Model;
using Xunit;

namespace Tarsk.Editor.Tests;

/// <summary>A new stage made from nothing, as a designer makes one: place, play, record, prove, save, verify.</summary>
public class MakeAStageTests
{
    [Fact]
    public void A_new_stage_with_a_pipe_a_shelf_and_a_glass_is_played_recorded_proved_saved_and_verified()
    {
        using var h = new EditorHarness();
        var stage = h.Editor.StageNumber;
        Assert.Equal(StageFiles.NextFree(h.Assets), stage);
        Assert.False(File.Exists(h.Files.LayoutPath));

        // Place: a click on the palette, a click in the frame.
        h.ClickButton("Pipe");
        h.ClickWorld(0.5f, 3.5f);
        h.ClickButton("Shelf");
        h.ClickWorld(0.5f, -2.5f);
        h.ClickButton("Glass");
        h.ClickWorld(0.5f, -1.6f);
        // The glass stands on the shelf: its position typed in the side panel (the shelf's top is 0.125 above its middle).
        h.SetField("position", "0.5, -2.375");
        var doc = h.Editor.Document!;
        // A new file is written as the first stages are: one line a part.
        Assert.Equal($$$"""
            {
              "name": "Stage{{{stage}}}",
              "children": [
                {"template": "Dokan/Dokan", "name": "Dokan", "transform": {"position": [0.5, 3.5, 0]}},
                {"template": "Obstacles/Shelf", "name": "Shelf", "transform": {"position": [0.5, -2.5, 0]}},
                {"template": "Glass/Glass", "name": "Glass", "transform": {"position": [0.5, -2.375, 0]}}
              ]
            }

            """, doc.Text);
        Assert.Null(h.Editor.LoadError);
        Assert.Equal(new Vector2(0.5f, -2.375f), PartPosition(h, 2));

        // Play: the stage scene of the game with this layout; one stroke away from the pour starts the water.
        h.Key(Key.P);
        Assert.True(h.Editor.PlayTesting);
        var controller = WaitForPlay(h);
        DrawStroke(h, new Vector2(-3f, -3.8f), new Vector2(-1.6f, -4.1f));
        h.Host.RunUntil(() => h.Editor.ClearedAfter is not null, 60 * 40, () => controller.Status, "the play-test clears");
        h.Key(Key.Escape);
        Assert.False(h.Editor.PlayTesting);
        var solution = StageSolution.Parse(h.Editor.SolutionText!);
        Assert.Single(solution.Strokes);
        Assert.Equal(stage, solution.Stage);

        // Prove: five seeds in the background while the editor keeps drawing frames.
        h.ClickButton("Prove");
        var run = h.Editor.ProveRun!;
        h.Host.RunUntil(() =>
        {
            run.WaitForChange(TimeSpan.FromSeconds(30));
            return run.IsDone;
        }, 200, () => string.Join(", ", run.Seeds.Select(s => $"{s.Number} {s.State} {s.Outcome}")), "the proof ends");
        Assert.All(run.Seeds, s => Assert.True(s.Cleared, $"seed {s.Number}: {s.Outcome} {s.Error}"));
        Assert.Equal(5, run.Seeds.Count);

        // Save: the layout, its solution and a stage list entry.
        h.ClickButton("Save");
        Assert.False(h.Editor.Dirty, h.Editor.Message);
        Assert.Equal(doc.Text, File.ReadAllText(h.Files.LayoutPath));
        Assert.Equal(h.Editor.SolutionText, File.ReadAllText(h.Files.SolutionPath));
        Assert.NotNull(h.Files.ListedAs());

        // The program's own check clears it.
        var output = new StringWriter();
        var code = Tarsk.Commands.VerifyStages.Run(CommandLine.Parse(["verify-stages", "--stage", stage.ToString()]), h.Assets, output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains($"stage {stage}: cleared", output.ToString());
    }

    static Vector2 PartPosition(EditorHarness h, int part) =>
        new(h.Editor.Preview.PartObject(part)!.Transform.Position.X, h.Editor.Preview.PartObject(part)!.Transform.Position.Y);

    static GameController WaitForPlay(EditorHarness h)
    {
        GameController? controller = null;
        h.Host.RunUntil(() => (controller = SceneManager.FindFirst<GameController>()) is { Status: kInGameStatus.Playing }, 600,
            () => controller?.Status, "the stage scene plays");
        return controller!;
    }

    static void DrawStroke(EditorHarness h, Vector2 from, Vector2 to)
    {
        var camera = Camera.Main!;
        Vector2 S(Vector2 w) => StageRun.ToScreen(camera, w);
        h.Host.PointerDown(S(from));
        h.Host.Step();
        for (var i = 1; i <= 12; i++)
        {
            h.Host.PointerMove(S(Vector2.Lerp(from, to, i / 12f)));
            h.Host.Step();
        }
        h.Host.PointerUp(S(to));
        h.Host.Step();
    }
}
