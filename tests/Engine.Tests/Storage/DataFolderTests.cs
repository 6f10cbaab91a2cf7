/*
 * Checks how DataFolder.Resolve picks and creates the data folder. The command line comes first,
 * then the product's own variable, then XDG_DATA_HOME and last .local/share under home; the last
 * two get the product's folder name appended. The environment is passed in as a function and the
 * home as a path, so the real ones play no part.
 */
using Xunit;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder _folder = new();
    static readonly ProductInfo Product = new() { DataFolderName = "Demo", DataFolderVariable = "DEMO_DATA_DIR" };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("cmd", "own", "xdg", "cmd")]
    [InlineData(null, "own", "xdg", "own")]
    [InlineData("", "own", "xdg", "own")]
    [InlineData(null, null, "xdg", "xdg/Demo")]
    [InlineData(null, "  ", "xdg", "xdg/Demo")]
    [InlineData(null, null, null, "home/.local/share/Demo")]
    [InlineData(null, null, "", "home/.local/share/Demo")]
    [InlineData(null, null, "relative/xdg", "home/.local/share/Demo")]
    public void FirstGivenPlaceWinsAndIsCreated(string? commandLine, string? own, string? xdg, string expected)
    {
        // Places a name inside the temp folder, but leaves blank and relative values as they are,
        // since rooting them would hide the cases where they must be skipped.
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) || name.StartsWith("relative", StringComparison.Ordinal)
            ? name : _folder.File(name);
        var environment = new Dictionary<string, string?> { ["DEMO_DATA_DIR"] = Under(own), ["XDG_DATA_HOME"] = Under(xdg) };

        var path = DataFolder.Resolve(Under(commandLine), Product, n => environment.GetValueOrDefault(n), _folder.File("home"));

        Assert.Equal(_folder.File(expected), path);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void ProductWithoutAVariableReadsNone()
    {
        // The lookup does offer a folder for DEMO_DATA_DIR, but this product names no variable, so
        // the home default must win.
        var path = DataFolder.Resolve(null, new ProductInfo { DataFolderName = "Other" },
            n => n == "DEMO_DATA_DIR" ? _folder.File("own") : null, _folder.File("home"));

        Assert.Equal(_folder.File("home/.local/share/Other"), path);
    }

    [Fact]
    public void FolderThatCannotBeCreatedGivesAnErrorNamingIt()
    {
        // A regular file as the parent makes creating the folder fail whatever rights the user
        // has.
        File.WriteAllText(_folder.File("file"), "not a folder");
        var wanted = Path.Combine(_folder.File("file"), "data");

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted, Product, _ => null, _folder.Path));

        Assert.Equal(wanted, e.Path);
        Assert.Contains(wanted, e.Message);
    }
}
