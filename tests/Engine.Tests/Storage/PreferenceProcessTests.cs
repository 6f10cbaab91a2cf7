/*
 * Runs PrefsChildProcess helpers against a temp folder, then opens the same folder here to see
 * what reached the disk. One test kills the child after it reports a save; the other lets two
 * children write at the same time. Lines on the standard streams set the order of events, so no
 * test relies on sleeping.
 */
using Xunit;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Durability and sharing checked with real separate processes.</summary>
public sealed class PreferenceProcessTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValueSavedByAProcessKilledRightAfterSaveIsKept()
    {
        using (var child = new PrefsChildProcess("save-and-hang", _folder.Path, "stage", "12"))
        {
            // The kill must come after this line, or the value might not have been saved yet. A
            // killed child cannot run its Dispose, so Save alone must have made the value durable.
            child.ExpectLine("saved");
            child.Kill();
        }

        using var store = new PreferenceStore(_folder.Path, _errors.Add);
        Assert.Equal("12", store.GetString("stage"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void TwoProcessesWritingAtOnceKeepEveryKeyAndAnIntactFile()
    {
        const int count = 150;
        using var a = new PrefsChildProcess("write-many", _folder.Path, "a", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var b = new PrefsChildProcess("write-many", _folder.Path, "b", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Both children must be ready before either gets its go, otherwise one could finish while
        // the other is still starting.
        a.ExpectLine("ready");
        b.ExpectLine("ready");
        a.SendLine("go");
        b.SendLine("go");
        a.ExpectLine("done");
        b.ExpectLine("done");
        Assert.Equal((0, ""), a.WaitForExit());
        Assert.Equal((0, ""), b.WaitForExit());

        // Checked before a PreferenceStore opens the file, because the store would move a damaged
        // file aside and hide the damage.
        using (var connection = new SqliteConnection($"Data Source={_folder.File(PreferenceStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", command.ExecuteScalar());
        }

        using var store = new PreferenceStore(_folder.Path, _errors.Add);
        for (var i = 0; i < count; i++)
        {
            // The default -1 is never a written value, so a lost key fails even for i = 0.
            Assert.Equal(i, store.GetInt("a" + i, -1));
            Assert.Equal(i, store.GetInt("b" + i, -1));
        }
        Assert.Empty(_errors);
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }
}
