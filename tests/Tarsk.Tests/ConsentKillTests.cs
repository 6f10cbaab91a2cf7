/*
 * Proves that a refused consent is on disk by the time the game logs it. A server with changed
 * region rules makes the game ask, a headless copy of the dialog tells where to click, and the
 * game is killed once its log confirms the answer. The preferences are then read straight from the
 * data folder the game used.
 */
using System.Text.Json;
using Engine.Storage;
using Publisher;
using QV.PTT;
using Xunit;

namespace Tarsk.Tests;

/// <summary>The consent dialog answered in the real window, and the game killed right after.</summary>
[Collection(WindowedProgramCollection.Name)]
public sealed class ConsentKillTests : IAsyncLifetime
{
    readonly ProgramRun _run = new();
    readonly string _serverData = Directory.CreateTempSubdirectory("tarsk-services-").FullName;
    PublisherServer _server = null!;

    public async Task InitializeAsync()
    {
        // The server's default region needs consent, so the first launch asks.
        var rules = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "tracking.json")))!;
        // Only this entry is replaced; the other rules are written back as read, into the server's
        // own data folder, before the server starts.
        rules["defaultRegion"] = JsonSerializer.SerializeToElement("FR");
        Directory.CreateDirectory(Path.Combine(_serverData, "content"));
        File.WriteAllBytes(Path.Combine(_serverData, "content", "tracking.json"), JsonSerializer.SerializeToUtf8Bytes(rules));
        _server = await PublisherServer.StartAsync(new PublisherOptions { Urls = "http://127.0.0.1:0", DataDir = _serverData, RequestLog = false });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _run.Dispose();
        Directory.Delete(_serverData, true);
    }

    /// <summary>Where the dialog's disagree button lies in a window of this size, from the dialog laid out headless.</summary>
    static (int X, int Y) DisagreeInWindow(int width, int height)
    {
        using var host = new Engine.Testing.HeadlessHost(new Engine.EngineOptions { LogToFile = false });
        Engine.Content.ContentTypes.Register(typeof(QV.QVL.DefaultDialog).Assembly);
        // The copy must be laid out at the real window's size, or the computed point would miss
        // the button there.
        host.Context.Screen.SetSize(width, height);
        var dialog = Engine.Component.Instantiate(Engine.Resources.Load("Privacy/ConsentDialog")!);
        host.Step(2);
        var button = dialog.Transform.Find("Panel/DisagreeButton")!.SceneObject.GetComponent<Engine.UI.Graphic>()!;
        var at = button.Layout.ScreenBounds.Center;
        // The layout counts y upwards from the bottom and the window downwards from the top: at
        // height 534, a centre at y 100 becomes 434.
        return ((int)at.X, height - (int)at.Y);
    }

    [Fact]
    public void A_refusal_given_in_the_dialog_survives_a_kill_right_after_it()
    {
        using (var game = new RunningGame(_run.DataDir, _server.BaseAddress.ToString()))
        {
            game.WaitFor("DefaultDialog: the consent dialog is open");
            var (x, y) = DisagreeInWindow(300, 534);
            game.Click(x, y);
            // Killing before this line appears could cut off the answer itself rather than test
            // that it was stored.
            game.WaitFor("#QVL : SocialOptOut");
            game.Kill();
        }
        using var prefs = new PreferenceStore(_run.DataDir, _ => { });
        // Both fallbacks are the opposite of the expected value, so a key that was never written
        // fails the test instead of passing by default.
        Assert.Equal(0, prefs.GetInt(PrivacyTrackingConsentPrefs.TrackingApprovedPrefsKey, 1));
        Assert.Equal(1, prefs.GetInt(PrivacyTrackingConsentPrefs.ConsentDialogShownPrefsKey, 0));
    }
}
