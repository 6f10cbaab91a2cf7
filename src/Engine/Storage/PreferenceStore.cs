using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The player's stored preferences: string keys holding an int, a float or a string, kept in `prefs.db` (SQLite)
/// in the data folder.
/// <para>All values are read into memory when the store opens. Set and Delete change memory at once; Save writes
/// the changed keys in one transaction (write-ahead log, synchronous=FULL), so a value is durable the moment
/// Save returns true, even if the process is killed right after. Changes not yet saved are saved by Dispose.</para>
/// <para>Several processes may share one folder: Save writes only the keys this store changed, so the last
/// writer wins per key and other keys are left alone. Values another process saves later are seen on the next
/// open, not by a store already open.</para>
/// <para>A damaged file (not a database, or failing the integrity check) is moved aside as
/// `prefs.db.corrupt-&lt;UTC stamp&gt;`, a fresh store is made and the error reporter is told. Other failures
/// (locked, no permission) never move the file; they throw with the path.</para>
/// <para>A store made by <see cref="InMemory"/> keeps values for the run only: nothing is written and Save returns
/// false.</para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    enum Kind { Int = 1, Float = 2, String = 3 }

    // Floats are kept as their 32-bit pattern so NaN, infinities and -0 come back exactly.
    readonly record struct Entry(Kind Kind, long Number, string? Text);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Entry?> _unsaved = new(StringComparer.Ordinal); // null marks a deleted key
    readonly Action<string>? _reportError; // null in memory: nothing is written, so nothing can fail
    readonly Lock _gate = new();
    readonly SqliteConnection? _connection; // null: in memory only
    readonly SqliteCommand? _upsert;
    readonly SqliteCommand? _delete;
    readonly SqliteCommand? _deleteAll;
    bool _unsavedDeleteAll;
    bool _disposed;

    public string FilePath { get; }

    /// <summary>True when the values live only as long as the store (the file could not be opened).</summary>
    public bool IsInMemory => _connection is null;

    PreferenceStore(string filePath) => FilePath = filePath;

    /// <summary>A store that writes nothing, for a run whose data folder cannot hold the preferences file.</summary>
    public static PreferenceStore InMemory(string folder) =>
        new(Path.Combine(Path.GetFullPath(folder), FileName));

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>.</summary>
    /// <param name="reportError">Told about damaged files that were replaced and about failed saves.</param>
    /// <exception cref="PreferenceStoreException">The file cannot be opened or created; the message names it.</exception>
    public PreferenceStore(string folder, Action<string> reportError)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(reportError);
        _reportError = reportError;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"Cannot create the folder of the preferences file '{FilePath}': {e.Message}", FilePath, e);
        }

        using (OpenLock.Take(FilePath + ".lock"))
            _connection = OpenOrReplace();

        _upsert = Prepare("INSERT OR REPLACE INTO prefs(key, kind, value) VALUES ($key, $kind, $value)", "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, value));
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? (int)e.Number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? BitConverter.Int32BitsToSingle((int)e.Number) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Remove(key);
            _unsaved[key] = null;
        }
    }

    /// <summary>Removes every key; on Save this also removes keys other processes stored.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            _unsaved.Clear();
            _unsavedDeleteAll = true;
        }
    }

    /// <summary>
    /// Writes the changes made since the last save. Returns true once they are durable. On failure the error is
    /// reported, false is returned and the changes stay pending for the next Save.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return SaveLocked();
        }
    }

    /// <summary>Saves pending changes (a failure is reported, not thrown) and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            SaveLocked();
            _disposed = true;
            _upsert?.Dispose();
            _delete?.Dispose();
            _deleteAll?.Dispose();
            _connection?.Dispose();
        }
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = entry;
            _unsaved[key] = entry;
        }
    }

    bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    bool SaveLocked()
    {
        if (!_unsavedDeleteAll && _unsaved.Count == 0)
            return true;
        if (_connection is null)
        {
            // Said once when the store fell back to memory; each save saying it again would only be noise.
            _unsaved.Clear();
            _unsavedDeleteAll = false;
            return false;
        }

        // The busy timeout already waits for another process; a few more tries cover a writer that holds on long.
        const int attempts = 3;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                WriteUnsaved();
                _unsaved.Clear();
                _unsavedDeleteAll = false;
                return true;
            }
            catch (SqliteException e) when (IsBusy(e) && attempt < attempts)
            {
            }
            catch (SqliteException e)
            {
                _reportError?.Invoke($"Could not save the preferences to '{FilePath}': {e.Message}");
                return false;
            }
        }
    }

    void WriteUnsaved()
    {
        using var transaction = _connection!.BeginTransaction(deferred: false); // BEGIN IMMEDIATE: take the write lock first
        if (_unsavedDeleteAll)
            Run(_deleteAll!, transaction);
        foreach (var (key, entry) in _unsaved)
        {
            if (entry is not { } e)
            {
                _delete!.Parameters[0].Value = key;
                Run(_delete, transaction);
                continue;
            }
            _upsert!.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (long)e.Kind;
            _upsert.Parameters[2].Value = e.Kind == Kind.String ? e.Text! : e.Number;
            Run(_upsert, transaction);
        }
        transaction.Commit();
    }

    static void Run(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    SqliteConnection OpenOrReplace()
    {
        string damage;
        try
        {
            return OpenChecked();
        }
        catch (DamagedStoreException e)
        {
            damage = e.Message;
        }

        var aside = MoveAside();
        _reportError?.Invoke($"The preferences file '{FilePath}' was damaged ({damage}); it was moved to '{aside}' and a fresh store was made");
        try
        {
            return OpenChecked();
        }
        catch (DamagedStoreException e)
        {
            throw new PreferenceStoreException($"Cannot make a fresh preferences file '{FilePath}': {e.Message}", FilePath, null);
        }
    }

    /// <summary>Opens the file and loads every value; throws DamagedStoreException only for real damage.</summary>
    SqliteConnection OpenChecked()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // close the file for real on Dispose
            DefaultTimeout = 3, // seconds the driver retries a busy database, on top of busy_timeout
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 2000");
            // Check before anything writes, so a damaged file is moved aside exactly as it was found.
            var check = Scalar(connection, "PRAGMA integrity_check(1)");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException($"integrity check: {check}");
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Load(connection);
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) // SQLITE_CORRUPT, SQLITE_NOTADB
        {
            connection.Dispose();
            throw new DamagedStoreException(e.Message);
        }
        catch (DamagedStoreException)
        {
            connection.Dispose();
            throw;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new PreferenceStoreException($"Cannot open the preferences file '{FilePath}': {e.Message}", FilePath, e);
        }
    }

    void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2))
                continue;
            var key = reader.GetString(0);
            var kind = (Kind)reader.GetInt64(1);
            var type = reader.GetFieldType(2);
            // A row this code did not write is left out rather than guessed at.
            switch (kind)
            {
                case Kind.Int or Kind.Float when type == typeof(long):
                    var number = reader.GetInt64(2);
                    if (number is >= int.MinValue and <= int.MaxValue)
                        _values[key] = new Entry(kind, number, null);
                    break;
                case Kind.String when type == typeof(string):
                    _values[key] = new Entry(kind, 0, reader.GetString(2));
                    break;
            }
        }
    }

    string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            // The journal files belong to the damaged file; keep them beside it.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"The preferences file '{FilePath}' is damaged and cannot be moved aside: {e.Message}", FilePath, e);
        }
        return aside;
    }

    SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    sealed class DamagedStoreException(string message) : Exception(message);
}
