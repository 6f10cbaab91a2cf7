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

    [Fact]
    public void DamagedFileIsReportedInTheGameLog()
    {
        File.WriteAllText(_folder.File(PreferenceStore.FileName), "this is not a database, just some text that is long enough");

        using var host = Host();
        Assert.Equal(3, PlayerPrefs.GetInt("has_coin", 3));

        var error = Assert.Single(host.Errors);
        Assert.Contains("damaged", error);
    }
}
