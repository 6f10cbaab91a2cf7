/*
 * Checks PreferenceStore through its public calls, on real files in a temp folder. Most tests
 * change values in one store, close it and read them back through a second one, so the result
 * comes from disk and not from memory. They cover the kinds of value, deletion, saving on dispose
 * and two stores open on one folder, with _errors collecting whatever a store reports.
 */
using Xunit;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly List<string> _errors = [];

    PreferenceStore Open() => new(_folder.Path, _errors.Add);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SavedValuesOfEveryKindComeBackAfterReopen()
    {
        using (var store = Open())
        {
            store.SetInt("coins", -123456);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("volume", 0.3f);
            // NaN, negative zero and infinity are the floats that a text format or a plain numeric
            // column can easily lose.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("negzero", -0f);
            store.SetFloat("inf", float.NegativeInfinity);
            // The quotes and the statement inside would break any SQL built by joining strings, so
            // they must travel as data.
            store.SetString("name", "Größe \"quoted\" ' ; DROP TABLE prefs; --");
            store.SetString("empty", "");
            store.SetInt("changed", 1);
            // A key holds one value of one kind: the string replaces the int, and GetInt later
            // gives its default 7, not the earlier 1.
            store.SetString("changed", "now a string");
            store.SetInt("gone", 5);
            Assert.True(store.Save());
            // Deleted after a Save, so the second Save has to remove a stored key and not just
            // forget a pending one.
            store.DeleteKey("gone");
            Assert.True(store.Save());
        }

        using var reopened = Open();
        Assert.Equal(-123456, reopened.GetInt("coins"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.3f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        // Negative zero equals 0f, so the sign needs its own test, and the default 1f would fail
        // if the key were missing.
        Assert.True(float.IsNegative(reopened.GetFloat("negzero", 1f)) && reopened.GetFloat("negzero", 1f) == 0f);
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("Größe \"quoted\" ' ; DROP TABLE prefs; --", reopened.GetString("name"));
        // A stored empty string counts as present, so the default must not replace it.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("now a string", reopened.GetString("changed"));
        Assert.Equal(7, reopened.GetInt("changed", 7));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void ReadingAnotherKindOrAnAbsentKeyGivesTheDefault(string storedKind)
    {
        using var store = Open();
        switch (storedKind)
        {
            case "int": store.SetInt("k", 42); break;
            case "float": store.SetFloat("k", 42f); break;
            default: store.SetString("k", "42"); break;
        }

        Assert.True(store.HasKey("k"));
        // Nothing is converted between kinds. With the int 42 stored, GetInt gives 42, GetFloat
        // gives -1 and GetString gives "d".
        Assert.Equal(storedKind == "int" ? 42 : -1, store.GetInt("k", -1));
        Assert.Equal(storedKind == "float" ? 42f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(storedKind == "string" ? "42" : "d", store.GetString("k", "d"));
        Assert.False(store.HasKey("absent"));
        Assert.Equal(9, store.GetInt("absent", 9));
        Assert.Equal("d", store.GetString("absent", "d"));
    }

    [Fact]
    public void DisposeSavesChangesThatWereNotSaved()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            // An overwrite, a deletion and a new key are all pending when the store closes, and no
            // Save follows.
            store.SetInt("a", 10);
            store.DeleteKey("b");
            store.SetString("c", "new");
        }

        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal("new", reopened.GetString("c"));
    }

    [Fact]
    public void DeleteAllRemovesSavedKeysAndKeepsLaterOnes()
    {
        using (var store = Open())
        {
            store.SetInt("old1", 1);
            store.SetString("old2", "x");
            store.Save();
            store.DeleteAll();
            Assert.False(store.HasKey("old1"));
            // The wipe and this new key go into one Save, so the wipe must be applied first or the
            // key would be lost with the old ones.
            store.SetInt("after", 3);
            store.Save();
        }

        using var reopened = Open();
        Assert.False(reopened.HasKey("old1"));
        Assert.False(reopened.HasKey("old2"));
        Assert.Equal(3, reopened.GetInt("after"));
    }

    [Fact]
    public void StoresOnOneFolderKeepEachOthersKeysAndTheLastWriterWins()
    {
        // Both stores open before either writes. The second must therefore save only its own
        // changes, since writing its whole view of the folder would drop "mine".
        using var first = Open();
        using var second = Open();
        first.SetInt("shared", 1);
        first.SetInt("mine", 1);
        first.Save();
        second.SetInt("shared", 2);
        second.SetInt("yours", 2);
        second.Save();
        // Closed in this order, the first store must not write its old value of "shared" again
        // over the second's 2. The using declarations dispose both once more at the end.
        first.Dispose();
        second.Dispose();

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("shared"));
        Assert.Equal(1, reopened.GetInt("mine"));
        Assert.Equal(2, reopened.GetInt("yours"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void UseAfterDisposeThrows()
    {
        var store = Open();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        // A second Dispose must do nothing and not throw.
        store.Dispose();
    }
}
