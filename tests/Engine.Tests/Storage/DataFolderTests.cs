using Xunit;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("cmd", "own", "xdg", "cmd")]
    [InlineData(null, "own", "xdg", "own")]
    [InlineData("", "own", "xdg", "own")]
    [InlineData(null, null, "xdg", "xdg/Tarsk")]
    [InlineData(null, "  ", "xdg", "xdg/Tarsk")]
    [InlineData(null, null, null, "home/.local/share/Tarsk")]
    [InlineData(null, null, "", "home/.local/share/Tarsk")]
    [InlineData(null, null, "relative/xdg", "home/.local/share/Tarsk")]
    public void FirstGivenPlaceWinsAndIsCreated(string? commandLine, string? own, string? xdg, string expected)
    {
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) || name.StartsWith("relative", StringComparison.Ordinal)
            ? name : _folder.File(name);
        var environment = new Dictionary<string, string?> { ["TARSK_DATA_DIR"] = Under(own), ["XDG_DATA_HOME"] = Under(xdg) };

        var path = DataFolder.Resolve(Under(commandLine), n => environment.GetValueOrDefault(n), _folder.File("home"));

        Assert.Equal(_folder.File(expected), path);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void FolderThatCannotBeCreatedGivesAnErrorNamingIt()
    {
        File.WriteAllText(_folder.File("file"), "not a folder");
        var wanted = Path.Combine(_folder.File("file"), "data");

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted, _ => null, _folder.Path));

        Assert.Equal(wanted, e.Path);
        Assert.Contains(wanted, e.Message);
    }
}
