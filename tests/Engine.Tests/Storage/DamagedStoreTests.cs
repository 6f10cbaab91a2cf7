/*
 * Checks what PreferenceStore does with a file it cannot use. A damaged file must be renamed with
 * a UTC stamp, reported once and replaced by a working store, while a good file, or a path that
 * cannot be opened at all, stays where it is. WriteDamagedFile prepares the damage, Open collects
 * reported errors in _errors, and IntegrityCheck reads the result through SQLite directly.
 */
using Xunit;
using System.Text.RegularExpressions;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class DamagedStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly List<string> _errors = [];

    string DbPath => _folder.File(PreferenceStore.FileName);

    /// <summary>
    /// Every store of a test reports into the same list, so the error counts cover reopening too.
    /// </summary>
    PreferenceStore Open() => new(_folder.Path, _errors.Add);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Damage => new() { "random bytes", "truncated to half", "header only" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFileIsMovedAsideWithAStampAndAFreshStoreWorks(string damage)
    {
        WriteDamagedFile(damage);
        var damagedBytes = File.ReadAllBytes(DbPath);
        // The stamp holds whole seconds and may read up to a second earlier than the real time,
        // hence the slack.
        var before = DateTime.UtcNow.AddSeconds(-1);

        using (var store = Open())
        {
            // The truncated files did hold key0, so a false here shows that the store started
            // empty.
            Assert.False(store.HasKey("key0"));
            store.SetInt("fresh", 7);
            Assert.True(store.Save());
        }

        var aside = Assert.Single(_folder.FileNames(), n => n.StartsWith("prefs.db.corrupt-", StringComparison.Ordinal));
        var match = Regex.Match(aside, @"^prefs\.db\.corrupt-(\d{8}T\d{6}Z)$");
        Assert.True(match.Success, aside);
        // The quoted Z is matched as plain text, and DateTime comparison ignores the kind, so the
        // digits are compared directly with UtcNow.
        var stamp = DateTime.ParseExact(match.Groups[1].Value, "yyyyMMdd'T'HHmmss'Z'",
            System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
        Assert.Equal(damagedBytes, File.ReadAllBytes(_folder.File(aside)));

        var error = Assert.Single(_errors);
        Assert.Contains(DbPath, error);
        Assert.Contains(aside, error);

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("fresh"));
        Assert.Single(_errors);
        Assert.Equal("ok", IntegrityCheck(DbPath));
    }

    [Fact]
    public void GoodStoreIsNeverMovedOrReplaced()
    {
        using (var store = Open())
        {
            store.SetString("keep", "me");
            store.Save();
        }
        // Listed after the store is closed, so files that exist only while it is open do not
        // count.
        var filesBefore = _folder.FileNames();

        for (var i = 0; i < 3; i++)
        {
            using var store = Open();
            Assert.Equal("me", store.GetString("keep"));
        }

        Assert.Empty(_errors);
        Assert.Equal(filesBefore, _folder.FileNames());
    }

    [Fact]
    public void FileThatCannotBeOpenedIsReportedAndLeftInPlace()
    {
        // A folder where the file should be: not damage, so nothing may be moved.
        Directory.CreateDirectory(DbPath);

        var e = Assert.Throws<PreferenceStoreException>(Open);
        Assert.Contains(DbPath, e.Message);
        Assert.True(Directory.Exists(DbPath));
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    void WriteDamagedFile(string damage)
    {
        if (damage == "random bytes")
        {
            var bytes = new byte[8192];
            // The fixed seed gives the same bytes on each run.
            new System.Random(1234).NextBytes(bytes);
            File.WriteAllBytes(DbPath, bytes);
            return;
        }

        using (var store = Open())
        {
            // 400 values of 200 characters make about 80,000 characters, so cutting the file in
            // half removes stored data.
            for (var i = 0; i < 400; i++)
                store.SetString("key" + i, new string((char)('a' + i % 26), 200));
            store.Save();
        }
        Assert.Empty(_errors);
        // Data left in a write-ahead log would not be touched by cutting the main file, so the log
        // must be absent or empty first.
        Assert.DoesNotContain(_folder.FileNames(), n => n.EndsWith("-wal", StringComparison.Ordinal) && new FileInfo(_folder.File(n)).Length > 0);
        using var file = new FileStream(DbPath, FileMode.Open);
        // 60 bytes is less than SQLite's 100-byte header, so not even one whole page remains.
        file.SetLength(damage == "header only" ? 60 : file.Length / 2);
    }

    static string? IntegrityCheck(string path)
    {
        // Read-only mode keeps the check from creating or changing the file, and without pooling
        // the handle is closed on dispose.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string;
    }
}
