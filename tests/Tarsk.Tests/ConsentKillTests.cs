using System.Text.Json;
using Engine.Storage;
using Publisher;
using QV.PTT;
using Xunit;

namespace Tarsk.Tests;

/// <summary>The consent dialog answered in the real window, and the game killed right after.</summary>
public sealed class ConsentKillTests : IAsyncLifetime
{
    readonly ProgramRun _run = new();
    readonly string _serverData = Directory.CreateTempSubdirectory("tarsk-services-").FullName;
    PublisherServer _server = null!;

    public async Task InitializeAsync()
    {
        // The server's default region needs consent, so the first launch asks.
        var rules = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "tracking.json")))!;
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

    [Fact]
    public void A_refusal_given_in_the_dialog_survives_a_kill_right_after_it()
    {
        using (var game = new RunningGame(_run.DataDir, _server.BaseAddress.ToString()))
        {
            game.WaitFor("ConsentDialogPresenter: the consent dialog is open");
            // Disagree sits left of the middle near the dialog's foot: design (235, 998) of 750 x 1334, in a 300 x 534 window.
            game.Click(94, 400);
            game.WaitFor("#QVL : SocialOptOut");
            game.Kill();
        }
        using var prefs = new PreferenceStore(_run.DataDir, _ => { });
        Assert.Equal(0, prefs.GetInt(PrivacyTrackingConsentPrefs.TrackingApprovedPrefsKey, 1));
        Assert.Equal(1, prefs.GetInt(PrivacyTrackingConsentPrefs.ConsentDialogShownPrefsKey, 0));
    }
}
