/*
 * Checks the order in which AssetLocator looks for the assets folder: a folder asked for outright,
 * then the one the variable names, then "assets" beside the program and in each folder above it.
 * The tests pass these in as arguments and build small trees in a temporary folder, so no real
 * installation is involved. When nothing is found, the exception's LookedIn must list the places
 * in the order they were tried.
 */
using Engine.Tests.Storage;
using Xunit;

namespace Engine.Tests.Core.App;

public sealed class AssetLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with an empty
    /// tree, which Dispose removes.
    /// </summary>
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string MakeAssets(string under)
    {
        var assets = _folder.File(Path.Combine(under, "assets"));
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        return assets;
    }

    string MakeFolder(string name) => Directory.CreateDirectory(_folder.File(name)).FullName;

    [Theory]
    [InlineData("game", "game")] // a published build: assets beside the program
    [InlineData("tree", "tree/src/bin/Debug")] // the source tree: assets above the program
    public void FindsAssetsBesideOrAboveTheProgram(string assetsUnder, string program)
    {
        var expected = MakeAssets(assetsUnder);

        Assert.Equal(expected, AssetLocator.Find(null, null, MakeFolder(program)));
    }

    /// <summary>
    /// Relies on no "assets" folder lying anywhere above the temporary folder, since the search
    /// climbs to the root of the drive; one there would be found and nothing thrown.
    /// </summary>
    [Fact]
    public void WithoutAssetsTheErrorListsEveryPlaceFromTheProgramUp()
    {
        var program = MakeFolder("elsewhere/bin");

        var e = Assert.Throws<AssetsNotFoundException>(() => AssetLocator.Find(null, null, program));

        Assert.Equal(Path.Combine(program, "assets"), e.LookedIn[0]);
        Assert.Equal(_folder.File("elsewhere/assets"), e.LookedIn[1]);
        Assert.Equal(Path.Combine(Path.GetPathRoot(program)!, "assets"), e.LookedIn[^1]);
        Assert.StartsWith($"assets folder not found: looked in {e.LookedIn[0]}, {e.LookedIn[1]}, ", e.Message);
    }

    [Fact]
    public void TheVariableWinsAndAMissingOneIsNamedInTheSearch()
    {
        var own = MakeAssets("own");
        var program = MakeFolder("game");
        MakeAssets("game");

        // The folder beside the program exists as well, so this shows precedence. On the next line
        // the variable's folder is missing, and the search goes on instead of failing.
        Assert.Equal(own, AssetLocator.Find(null, own, program));
        Assert.Equal(Path.Combine(program, "assets"), AssetLocator.Find(null, _folder.File("gone"), program));
        var e = Assert.Throws<AssetsNotFoundException>(() => AssetLocator.Find(null, _folder.File("gone"), MakeFolder("empty")));
        // The missing folder comes first in the list, so the error shows that the variable was
        // read.
        Assert.Equal(_folder.File("gone"), e.LookedIn[0]);
    }

    [Fact]
    public void AnAskedForFolderThatIsMissingFailsEvenWhenOthersExist()
    {
        var program = MakeFolder("game");
        MakeAssets("game");

        var e = Assert.Throws<AssetsNotFoundException>(() => AssetLocator.Find(_folder.File("nope"), null, program));
        // The list has one entry: an explicit request is not replaced by another folder, although
        // one lies beside the program.
        Assert.Equal([_folder.File("nope")], e.LookedIn);
        // TryFind throws here too, despite its name: a missing folder that was asked for is an
        // error for both methods.
        Assert.Throws<AssetsNotFoundException>(() => AssetLocator.TryFind(_folder.File("nope")));
    }
}
