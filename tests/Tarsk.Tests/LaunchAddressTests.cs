using System.Diagnostics;
using Engine.Storage;
using Xunit;

namespace Tarsk.Tests;

/// <summary>tarsk:// links: the desktop entry that routes them here, and the handover to a game that runs already.</summary>
[Collection(WindowedProgramCollection.Name)]
public sealed class LaunchAddressTests : IDisposable
{
    readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void An_address_longer_than_64_KB_is_refused_in_one_line()
    {
        // The letters alone are 65,536 characters; the 13 before them push the address over the
        // limit.
        var (code, _, error) = _run.Start(["tarsk://open?" + new string('a', 64 * 1024)]);
        Assert.Equal("tarsk: the launch address is longer than 64 KB", error.Trim());
        Assert.Equal(2, code);
    }

    [Fact]
    public void The_desktop_entry_opens_tarsk_links_with_this_program_and_keeps_other_defaults()
    {
        var home = Path.Combine(_run.DataDir, "xdg");
        var config = Path.Combine(home, "config");
        Directory.CreateDirectory(config);
        // One default belongs to another type and must survive; the other is an older handler for
        // the same links and must be replaced.
        File.WriteAllText(Path.Combine(config, "mimeapps.list"), "[Default Applications]\ntext/html=browser.desktop\nx-scheme-handler/tarsk=old.desktop\n");
        // These variables send the entry and the defaults into the test's folder instead of the
        // user's own desktop settings.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["XDG_CONFIG_HOME"] = config };

        var (code, output, error) = _run.Start(["--install-desktop-entry", "--data-dir", Path.Combine(_run.DataDir, "my data")], env);

        Assert.True(code == 0, error);
        var entry = File.ReadAllText(Path.Combine(home, "data", "applications", "tarsk.desktop"));
        Assert.Contains("\nMimeType=x-scheme-handler/tarsk;\n", entry);
        var exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The space in "my data" forces quotes around that argument only; %u stands for the
        // address and stays unquoted.
        Assert.Equal($"Exec={Path.Combine(AppContext.BaseDirectory, "tarsk")} --data-dir \"{Path.Combine(_run.DataDir, "my data")}\" %u", exec);
        var defaults = File.ReadAllLines(Path.Combine(config, "mimeapps.list"));
        Assert.Contains("x-scheme-handler/tarsk=tarsk.desktop", defaults);
        Assert.Contains("text/html=browser.desktop", defaults);
        Assert.DoesNotContain("x-scheme-handler/tarsk=old.desktop", defaults);
        Assert.Contains("tarsk.desktop", output);
    }

    /// <summary>
    /// A percent sign is doubled with or without quotes. Inside quotes two escapes follow each
    /// other: a backslash becomes two, then four, and a dollar sign gets one backslash in front,
    /// then two.
    /// </summary>
    [Theory]
    [InlineData("/opt/tarsk/tarsk", "/opt/tarsk/tarsk")]
    [InlineData("/opt/100%", "/opt/100%%")]
    [InlineData("/home/a b/100%/$x\"`", "\"/home/a b/100%%/\\\\$x\\\\\"\\\\`\"")]
    [InlineData("C:\\games", "\"C:\\\\\\\\games\"")]
    public void Exec_arguments_are_quoted_as_desktop_entries_read_them(string arg, string quoted) =>
        Assert.Equal(quoted, DesktopEntry.Quote(arg));

    [Fact]
    public void A_second_launch_hands_its_address_to_the_running_game_and_a_killed_games_socket_blocks_nothing()
    {
        using (var game = new RunningGame(_run.DataDir, "http://127.0.0.1:9/"))
        {
            game.WaitFor("#QVL : MediationOptIn");
            var (code, output, error) = _run.Start(["tarsk://open?optout=1"]);
            Assert.True(code == 0, error);
            Assert.Equal("tarsk: the game is running already and has the address now", output.Trim());
            game.WaitFor("#QVL: URLスキーム起動 : optout=1");
            // Waiting for this line makes sure the running game has acted on the address, not just
            // received it, before it is killed.
            game.WaitFor("#QVL: Optout");
            game.Kill();
        }
        var socket = Path.Combine(_run.DataDir, SingleInstance.SocketName);
        // A killed game cannot clean up, which gives the next launch a socket file with nobody
        // behind it.
        Assert.True(File.Exists(socket), "the killed game left its socket");

        // The next launch is not handed off to nobody: it starts (and here stops at once, for want of a display).
        var next = _run.Start(["tarsk://open?optout=0"]);
        Assert.Equal(2, next.Code);
        Assert.StartsWith("tarsk: no display", next.Error);
        Assert.False(File.Exists(socket));

        using var prefs = new PreferenceStore(_run.DataDir, _ => { });
        // The refusal from the first address is still stored: the last launch carried optout=0 but
        // stopped before applying it. The fallbacks again differ from the expected values.
        Assert.Equal(0, prefs.GetInt(QV.PTT.PrivacyTrackingConsentPrefs.TrackingApprovedPrefsKey, 1));
        Assert.Equal(1, prefs.GetInt(QV.PTT.PrivacyTrackingConsentPrefs.ConsentDialogShownPrefsKey, 0));
    }
}
