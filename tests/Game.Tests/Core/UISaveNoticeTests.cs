/*
 * Runs the game headless against a temporary data folder and checks whether the save notice comes
 * up. One test blocks the preferences file before the host starts, plays up to the first tap and
 * reads the notice; the other leaves the folder usable and expects it hidden. xUnit builds a new
 * instance for each test, so each has its own folder, and Dispose deletes it after the test's host
 * has been disposed.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Engine.Storage;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Core;

/// <summary>A data folder that cannot be written: the game still starts and plays, and the screen says progress is not kept.</summary>
public sealed class UISaveNoticeTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("tarsk-unwritable-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_game_plays_and_the_notice_shows_when_the_preferences_cannot_be_stored()
    {
        // A folder where the preferences file should be: nothing can open or create it.
        Directory.CreateDirectory(Path.Combine(_data, PreferenceStore.FileName));
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), DataPath = _data, LogToFile = false });
        host.Context.MakeCurrent();
        var notice = UISaveNotice.Install();
        host.LoadScene(SceneNames.Play);
        // The tap below only counts once the title waits for it and the transition cover is gone,
        // so both are awaited, for at most 600 frames.
        host.RunUntil(() => SceneManager.FindFirst<GameManager>() is { WillPlayPending: true, GameController: not null }
            && SceneManager.FindFirst<SceneTransitionsController>() is { IsCoverActive: false }, 600, null, "title shown");

        host.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
        host.Step(2);

        Assert.Equal(kInGameStatus.Playing, SceneManager.FindFirst<GameController>()!.Status);
        Assert.True(notice.IsShown);
        var text = notice.SceneObject.GetComponentInChildren<Engine.UI.Text>()!;
        Assert.Equal(UISaveNotice.Message, text.Value);
        // Single also fails on a second error, so the storage failure has to be reported exactly
        // once.
        Assert.StartsWith(EngineContext.ProgressNotSaved, Assert.Single(host.Errors));
    }

    [Fact]
    public void A_writable_folder_shows_no_notice()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), DataPath = _data, LogToFile = false });
        host.Context.MakeCurrent();
        var notice = UISaveNotice.Install();
        host.LoadScene(SceneNames.Play);
        host.Step(30);

        Assert.False(notice.IsShown);
        Assert.False(host.Context.PrefsInMemory);
    }
}
