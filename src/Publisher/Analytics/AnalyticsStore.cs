/*
 * Writes go through one long-lived connection and one reused insert command, both guarded by a
 * lock, while each read opens its own read-only connection. The constructor creates the folder,
 * the file and the tables, so the readers find them in place. Store returns only after its commit,
 * and its count of new rows lets the ingest endpoint work out the duplicates.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Publisher.Analytics;

/// <summary>A stored event as the tests and the raw listing read it back.</summary>
public sealed record StoredEvent(long Row, string Id, string Install, string Service, string Kind, string Name, long? LevelIndex, string Body, string Received);

/// <summary>
/// The analytics events the server has received, in `analytics.db` (SQLite) in its data folder. An event is kept
/// once by its id however often it is sent; a batch is written in one transaction, synced to disk before the sender
/// hears that it arrived, since the sender deletes its copy then.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";

    readonly SqliteConnection _writer;
    readonly SqliteCommand _insert;
    /// <summary>
    /// Held for a whole batch, because the parameter values and the transaction are set on the
    /// shared insert command.
    /// </summary>
    readonly Lock _gate = new();

    public string FilePath { get; }

    public AnalyticsStore(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        Directory.CreateDirectory(dataDir);
        _writer = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        _writer.Open();
        Execute("PRAGMA busy_timeout = 5000");
        // With a write-ahead log, readers see the last committed state while a batch is being
        // written. The mode is kept in the database file, so OpenReader need not set it.
        Execute("PRAGMA journal_mode = WAL");
        // FULL syncs the log at each commit; with NORMAL in this mode, a power cut could lose
        // batches already reported as stored.
        Execute("PRAGMA synchronous = FULL");
        // IF NOT EXISTS leaves existing tables as they are, so a column added here does not reach
        // an older database file. UNIQUE on id is what detects a resent event.
        Execute("""
            CREATE TABLE IF NOT EXISTS events (
                row INTEGER PRIMARY KEY AUTOINCREMENT,
                id TEXT NOT NULL UNIQUE,
                install TEXT NOT NULL,
                service TEXT NOT NULL,
                kind TEXT NOT NULL,
                name TEXT NOT NULL,
                time TEXT NOT NULL,
                day TEXT NOT NULL,
                level_index INTEGER,
                test_name TEXT,
                body TEXT NOT NULL,
                received TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_by_name_level ON events(name, level_index);
            CREATE INDEX IF NOT EXISTS events_by_day ON events(day, install);
            CREATE INDEX IF NOT EXISTS events_by_install ON events(install, row);
            """);
        _insert = _writer.CreateCommand();
        // OR IGNORE skips an event whose id is already there instead of failing the batch.
        _insert.CommandText = """
            INSERT OR IGNORE INTO events(id, install, service, kind, name, time, day, level_index, test_name, body, received)
            VALUES ($id, $install, $service, $kind, $name, $time, $day, $level, $test, $body, $received)
            """;
        // Store fills these by position, from p[0] for $id to p[10] for $received, so the order
        // here and there must change together.
        foreach (var p in (ReadOnlySpan<string>)["$id", "$install", "$service", "$kind", "$name", "$time", "$day", "$level", "$test", "$body", "$received"])
            _insert.Parameters.Add(new SqliteParameter { ParameterName = p });
    }

    /// <summary>Stores a batch whole; returns how many were new (the rest were stored before).</summary>
    public int Store(IReadOnlyList<IngestEvent> events, DateTimeOffset received)
    {
        var stamp = received.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            // Not deferred: the write lock is taken here, before the first insert. If anything
            // throws before Commit, disposing the transaction rolls the whole batch back.
            using var transaction = _writer.BeginTransaction(deferred: false);
            _insert.Transaction = transaction;
            var stored = 0;
            foreach (var e in events)
            {
                var p = _insert.Parameters;
                var utc = e.Time.UtcDateTime;
                p[0].Value = e.Id;
                p[1].Value = e.Install;
                p[2].Value = e.Service;
                p[3].Value = e.Kind;
                p[4].Value = e.Name;
                p[5].Value = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                // The day is the UTC one: an event at 00:30 with offset +02:00 belongs to the
                // previous day.
                p[6].Value = utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                // A parameter whose Value is null is rejected as unset, so an absent level goes in
                // as DBNull.
                p[7].Value = (object?)e.LevelIndex ?? DBNull.Value;
                p[8].Value = (object?)e.TestName ?? DBNull.Value;
                p[9].Value = e.Body;
                p[10].Value = stamp;
                // Adds 1 for a new row and 0 for an ignored one: 5 events with 2 known ids give 3.
                // An id repeated within the batch also counts once.
                stored += _insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return stored;
        }
    }

    /// <summary>The stored events in the order they arrived, optionally of one installation.</summary>
    public List<StoredEvent> Events(string? install = null)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT row, id, install, service, kind, name, level_index, body, received FROM events"
            + (install is null ? "" : " WHERE install = $install") + " ORDER BY row";
        if (install is not null) command.Parameters.AddWithValue("$install", install);
        using var reader = command.ExecuteReader();
        var list = new List<StoredEvent>();
        while (reader.Read())
            list.Add(new StoredEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5), reader.IsDBNull(6) ? null : reader.GetInt64(6), reader.GetString(7), reader.GetString(8)));
        return list;
    }

    /// <summary>What the dashboard shows, read in one go; the ad impressions are the ad network's, counted by format.</summary>
    public AnalyticsSummary Summary(IReadOnlyList<NamedCount>? adImpressions = null) => AnalyticsSummary.Read(OpenReader(), adImpressions ?? []);

    /// <summary>
    /// The connection is returned open and belongs to the caller. Read-only mode does not create a
    /// missing file.
    /// </summary>
    SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
        connection.Open();
        using var command = connection.CreateCommand();
        // The timeout applies per connection, so the writer's setting does not carry over.
        command.CommandText = "PRAGMA busy_timeout = 5000";
        command.ExecuteNonQuery();
        return connection;
    }

    string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = mode, DefaultTimeout = 5 }.ToString();

    void Execute(string sql)
    {
        using var command = _writer.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Waits for a batch in progress, so the connection is not closed under it.
        lock (_gate)
        {
            _insert.Dispose();
            _writer.Dispose();
        }
        // Pooled connections can keep the file open after they are disposed; clearing the pools
        // releases it. This affects every SQLite pool in the process, not just this store's.
        SqliteConnection.ClearAllPools();
    }
}
