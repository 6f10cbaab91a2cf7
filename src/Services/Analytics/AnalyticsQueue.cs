using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Services.Analytics;

/// <summary>One event waiting in the queue: its place (order of enqueue), its id, its service and its JSON.</summary>
public readonly record struct QueuedEvent(long Seq, string Id, string Service, string Body);

/// <summary>
/// The events the analytics services have not delivered yet, in `analytics.db` (SQLite) in the data folder, in the
/// order they were enqueued. Also keeps the random install id made the first time the file is created.
/// <para>Enqueue is one small insert on the caller's thread (about 20 µs): the write-ahead log is written before it
/// returns, so a killed process loses nothing; the log is synced to disk by <see cref="Checkpoint"/>, which the
/// uploader runs off the main thread, so a power cut may cost the events since the last one.</para>
/// <para>Rows leave only through <see cref="Delete"/> (the server confirmed them) or <see cref="Reject"/> (the server
/// refused them; they are kept aside). Only one thread may use a queue; <see cref="Checkpoint"/> may run on another.</para>
/// </summary>
public sealed class AnalyticsQueue : IDisposable
{
    public const string FileName = "analytics.db";

    readonly SqliteConnection _connection;
    readonly SqliteCommand _insert;
    readonly Lock _checkpointGate = new();
    SqliteTransaction? _group;
    int _groupDepth;
    bool _disposed;

    public string FilePath { get; }

    /// <summary>The random id of this installation; the only thing an event carries about who sent it.</summary>
    public string InstallId { get; }

    /// <summary>Events waiting (this process's view: rows another process adds are seen by the next batch read).</summary>
    public int Count { get; private set; }

    /// <summary>Opens or creates the queue in <paramref name="folder"/>; a damaged file is moved aside and a fresh one made.</summary>
    /// <exception cref="IOException">The file cannot be opened or created; the message names it.</exception>
    public AnalyticsQueue(string folder, Action<string>? reportError = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _connection = OpenOrReplace(reportError ?? (_ => { }));
        InstallId = ReadOrMakeInstallId();
        Count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events"), CultureInfo.InvariantCulture);
        _insert = _connection.CreateCommand();
        _insert.CommandText = "INSERT INTO events(id, service, body) VALUES ($id, $service, $body)";
        _insert.Parameters.Add("$id", SqliteType.Text);
        _insert.Parameters.Add("$service", SqliteType.Text);
        _insert.Parameters.Add("$body", SqliteType.Text);
        _insert.Prepare();
    }

    /// <summary>Stores one event; durable against a process kill when it returns, or when its group ends.</summary>
    public void Enqueue(string id, string service, string body)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _insert.Transaction = _group;
        _insert.Parameters[0].Value = id;
        _insert.Parameters[1].Value = service;
        _insert.Parameters[2].Value = body;
        _insert.ExecuteNonQuery();
        Count++;
    }

    /// <summary>
    /// The oldest events, in order, leaving out the services named in <paramref name="except"/>: at most
    /// <paramref name="maxCount"/>, and no more than <paramref name="maxBytes"/> of JSON (always at least one event).
    /// </summary>
    public List<QueuedEvent> Peek(int maxCount, int maxBytes, IReadOnlyCollection<string>? except = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var batch = new List<QueuedEvent>();
        using var command = _connection.CreateCommand();
        command.Transaction = _group;
        var names = (except ?? []).Select((s, i) =>
        {
            var name = "$s" + i.ToString(CultureInfo.InvariantCulture);
            command.Parameters.AddWithValue(name, s);
            return name;
        }).ToList();
        command.CommandText = "SELECT seq, id, service, body FROM events"
            + (names.Count == 0 ? "" : $" WHERE service NOT IN ({string.Join(", ", names)})") + " ORDER BY seq LIMIT $limit";
        command.Parameters.AddWithValue("$limit", maxCount);
        using var reader = command.ExecuteReader();
        var bytes = 0;
        while (reader.Read())
        {
            var e = new QueuedEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
            bytes += e.Body.Length + 1;
            if (batch.Count > 0 && bytes > maxBytes) break;
            batch.Add(e);
        }
        if (batch.Count == 0) Count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events"), CultureInfo.InvariantCulture);
        return batch;
    }

    /// <summary>
    /// Enqueues until the returned scope is disposed go in one commit (an event that fans out into several is one
    /// write, not several); they are durable when the outermost scope ends. Scopes nest.
    /// </summary>
    public IDisposable Group()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_groupDepth++ == 0) _group = _connection.BeginTransaction(deferred: true);
        return new GroupScope(this);
    }

    void EndGroup()
    {
        if (--_groupDepth > 0 || _group is null) return;
        // Whatever was queued is kept, also when the caller failed half-way.
        _group.Commit();
        _group.Dispose();
        _group = null;
    }

    sealed class GroupScope(AnalyticsQueue queue) : IDisposable
    {
        bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            queue.EndGroup();
        }
    }

    /// <summary>Removes events the server has confirmed.</summary>
    public void Delete(IReadOnlyList<QueuedEvent> events)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (events.Count == 0) return;
        Count = Math.Max(0, Count - Run("DELETE FROM events WHERE seq IN (SELECT value FROM json_each($seqs))", events, null));
    }

    /// <summary>Moves events the server refused out of the way, into the `rejected` table, with the reason.</summary>
    public void Reject(IReadOnlyList<QueuedEvent> events, string reason)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (events.Count == 0) return;
        using var together = Group();
        Run("INSERT OR REPLACE INTO rejected(seq, id, service, body, reason) SELECT seq, id, service, body, $reason FROM events WHERE seq IN (SELECT value FROM json_each($seqs))",
            events, reason);
        Count = Math.Max(0, Count - Run("DELETE FROM events WHERE seq IN (SELECT value FROM json_each($seqs))", events, null));
    }

    /// <summary>Forgets every waiting event of a service (the player switched it off). Returns how many.</summary>
    public int DeleteService(string service)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.Transaction = _group;
        command.CommandText = "DELETE FROM events WHERE service = $service";
        command.Parameters.AddWithValue("$service", service);
        var removed = command.ExecuteNonQuery();
        Count = Math.Max(0, Count - removed);
        return removed;
    }

    /// <summary>Events the server refused, kept for a person to look at.</summary>
    public int RejectedCount => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM rejected"), CultureInfo.InvariantCulture);

    /// <summary>
    /// Syncs the write-ahead log to disk and copies it into the file, on a connection of its own so it can run on a
    /// worker thread while the game keeps enqueueing.
    /// </summary>
    public void Checkpoint()
    {
        lock (_checkpointGate)
        {
            if (_disposed) return;
            using var connection = new SqliteConnection(ConnectionString());
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 2000");
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
    }

    public void Dispose()
    {
        lock (_checkpointGate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        if (_group is not null)
        {
            _group.Commit();
            _group.Dispose();
            _group = null;
        }
        _insert.Dispose();
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // Another process may be reading; the log is checkpointed by whoever closes last.
        }
        _connection.Dispose();
    }

    /// <summary>One statement over the events' places, given as a JSON list; returns the rows changed.</summary>
    int Run(string sql, IReadOnlyList<QueuedEvent> events, string? reason)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = _group;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$seqs", "[" + string.Join(",", events.Select(e => e.Seq.ToString(CultureInfo.InvariantCulture))) + "]");
        if (reason is not null) command.Parameters.AddWithValue("$reason", reason);
        return command.ExecuteNonQuery();
    }

    string ReadOrMakeInstallId()
    {
        using (var command = _connection.CreateCommand())
        {
            // Two processes opening a fresh folder at once agree on the first id written.
            command.CommandText = "INSERT OR IGNORE INTO meta(key, value) VALUES ('install_id', $id)";
            command.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
            command.ExecuteNonQuery();
        }
        return (string)Scalar("SELECT value FROM meta WHERE key = 'install_id'")!;
    }

    string ConnectionString() => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = 3,
    }.ToString();

    SqliteConnection OpenOrReplace(Action<string> reportError)
    {
        try
        {
            return OpenChecked();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) // SQLITE_CORRUPT, SQLITE_NOTADB
        {
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
            File.Move(FilePath, aside, overwrite: true);
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix, overwrite: true);
            reportError($"Analytics: the queue '{FilePath}' was damaged ({e.Message}); it was moved to '{aside}' and a fresh one was made");
            return OpenChecked();
        }
        catch (SqliteException e)
        {
            throw new IOException($"Cannot open the analytics queue '{FilePath}': {e.Message}", e);
        }
    }

    SqliteConnection OpenChecked()
    {
        var connection = new SqliteConnection(ConnectionString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 2000");
            var check = Convert.ToString(ScalarOn(connection, "PRAGMA quick_check(1)"), CultureInfo.InvariantCulture);
            if (check != "ok") throw new SqliteException("quick check: " + check, 11);
            Execute(connection, "PRAGMA journal_mode = WAL");
            // NORMAL: a commit is in the log (the OS has it) when it returns; the sync waits for the checkpoint.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // Checkpoints run on the uploader's worker, never inside an enqueue on the main thread.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL, service TEXT NOT NULL, body TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS rejected (seq INTEGER PRIMARY KEY, id TEXT NOT NULL, service TEXT NOT NULL, body TEXT NOT NULL, reason TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);
                """);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = _group;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static object? ScalarOn(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
