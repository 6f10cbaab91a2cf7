/*
 * Drives a headless development build from the play scene into the stage editor and back, using a
 * tap on the button EditEntry installs. It selects a stage, waits for the game to load, taps until
 * a StageEditor exists, then leaves without edits and checks that the play scene is whole again.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarsk.Editor.Tests;

public class EditEntryTests
{
    [Fact]
    public void A_development_build_opens_the_stage_in_play_in_the_editor_and_goes_back_to_the_game()
    {
        var assets = AssetLocator.Find();
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = assets, LogToFile = false, DevelopmentBuild = true });
        host.Context.MakeCurrent();
        // Chosen before the play scene loads; the editor must later report this same 3.
        PlayingDataManager.I.SetStage(3);
        EditEntry.Install(assets);
        host.LoadScene(SceneNames.Play);
        host.RunUntil(() => SceneManager.FindFirst<GameManager>() is { WillPlayPending: true, GameController: not null }, 600, what: "the title");
        var edit = SceneManager.FindAll<Button>().Single(b => b.Name == EditEntry.ButtonName);
        // The title's curtain opens first; the button takes the pointer once it has.
        StageEditor? editor = null;
        for (var i = 0; i < 10 && (editor = SceneManager.FindFirst<StageEditor>()) is null; i++)
        {
            host.Step(30);
            host.Tap(edit.GetComponent<Image>()!.Layout.ScreenBounds.Center);
        }
        // The loop ends without a look after its tenth tap, so this searches again, and it also
        // waits for the play scene's GameManager to go.
        host.RunUntil(() => (editor = SceneManager.FindFirst<StageEditor>()) is not null && SceneManager.FindFirst<GameManager>() is null, 10, what: "the editor");
        Assert.Equal(3, editor!.StageNumber);
        Assert.Equal((1440, 1334), host.Context.GetService(static _ => new WindowState()).RequestedSize);

        // Nothing changed: back at once, to the play scene and the window's own size.
        editor.Leave();
        host.RunUntil(() => SceneManager.FindFirst<GameManager>() is not null, 10, what: "the play scene");
        Assert.Null(SceneManager.FindFirst<StageEditor>());
        Assert.Equal(1, host.Context.Time.TimeScale);
        // GameManager can be found before its GameController is set, hence a second, longer wait.
        host.RunUntil(() => SceneManager.FindFirst<GameManager>() is { GameController: not null }, 600, what: "the stage loaded again");
        host.Step(60);
        // The play scene has now loaded twice; a duplicate SoundManager would fail here.
        Assert.Single(SceneManager.FindAll<Pemlib.SoundManager>());
        Assert.Empty(host.Errors);
    }
}
