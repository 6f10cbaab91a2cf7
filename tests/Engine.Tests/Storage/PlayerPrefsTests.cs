/*
 * Checks the static PlayerPrefs calls together with the host that keeps their store. A test opens
 * a HeadlessHost on a temp data folder, uses PlayerPrefs while it is open, and reads host.Errors
 * for what was reported. Closing the host writes pending values, and a folder that cannot hold the
 * file leaves the preferences in memory.
 */
using Engine.Storage;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly TempFolder _folder = new();

    HeadlessHost Host() => new(new EngineOptions { DataPath = _folder.Path });

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSetThroughTheFacadeSurviveTheGameClosing()
    {
        using (var host = Host())
        {
            PlayerPrefs.SetInt("has_coin", 250);
            PlayerPrefs.SetFloat("volume", 0.5f);
            Assert.True(PlayerPrefs.Save());
            // Set after the Save, so only the closing of the host can bring this value to disk.
            PlayerPrefs.SetString("unsaved_at_close", "kept");
            PlayerPrefs.SetInt("gone", 1);
            PlayerPrefs.DeleteKey("gone");
            host.Step();
        }

        using var next = Host();
        Assert.Equal(250, PlayerPrefs.GetInt("has_coin"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("kept", PlayerPrefs.GetString("unsaved_at_close"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Empty(next.Errors);
    }

    /// <summary>
    /// In the first case a folder occupies the file's path; in the second the data folder itself
    /// cannot be created.
    /// </summary>
    [Theory]
    [InlineData("prefs.db is a folder")]
    [InlineData("the data folder is under a file")]
    public void AFolderThatCannotHoldTheFileKeepsThePreferencesInMemoryAndSaysSoOnce(string fault)
    {
        string data;
        if (fault == "prefs.db is a folder")
        {
            data = _folder.Path;
            Directory.CreateDirectory(_folder.File(PreferenceStore.FileName));
        }
        else
        {
            File.WriteAllText(_folder.File("file"), "");
            data = Path.Combine(_folder.File("file"), "data");
        }

        using var host = new HeadlessHost(new EngineOptions { DataPath = data });
        PlayerPrefs.SetInt("has_coin", 250);
        Assert.False(PlayerPrefs.Save());
        // Changing the value after a failed Save shows that memory still takes writes, and the
        // second failure must not add a second error.
        PlayerPrefs.SetInt("has_coin", 260);
        Assert.False(PlayerPrefs.Save());

        Assert.Equal(260, PlayerPrefs.GetInt("has_coin"));
        Assert.True(host.Context.PrefsInMemory);
        var said = Assert.Single(host.Errors);
        Assert.StartsWith(EngineContext.ProgressNotSaved, said);
    }

    [Fact]
    public void DamagedFileIsReportedInTheGameLog()
    {
        File.WriteAllText(_folder.File(PreferenceStore.FileName), "this is not a database, just some text that is long enough");

        using var host = Host();
        // The text holds no keys, so the caller's default of 3 comes back and the game carries on.
        Assert.Equal(3, PlayerPrefs.GetInt("has_coin", 3));

        var error = Assert.Single(host.Errors);
        Assert.Contains("damaged", error);
    }
}
