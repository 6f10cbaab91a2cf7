using Microsoft.Data.Sqlite;

namespace Publisher.Analytics;

public sealed record DayDevices(string Day, long Devices);

/// <summary>Devices that started a stage, cleared it (a rewarded skip counts, as it does for the player) and skipped it.</summary>
public sealed record StageFunnel(long Stage, long Started, long Cleared, long Skipped);

public sealed record EventCount(string Service, string Kind, string Name, long Count);

public sealed record NamedCount(string Name, long Count);

/// <summary>
/// The dashboard's figures. Devices are install ids. The funnel and the A/B split read the engine analytics'
/// custom events (the stage loop's events carry "level_index" and "test_name"); a device counts in the split under
/// the test name of its latest event. Ad impressions are what the ad network recorded as shown.
/// </summary>
public sealed record AnalyticsSummary(long Events, long Devices, string? LastReceived, IReadOnlyList<DayDevices> PlayersPerDay,
    IReadOnlyList<StageFunnel> Funnel, IReadOnlyList<EventCount> EventsByName, IReadOnlyList<NamedCount> TestSplit,
    IReadOnlyList<NamedCount> AdImpressions)
{
    public const int Days = 30;
    public const int MaxStages = 200;
    public const int MaxEventNames = 40;

    internal static AnalyticsSummary Read(SqliteConnection connection, IReadOnlyList<NamedCount> adImpressions)
    {
        using (connection)
        using (var transaction = connection.BeginTransaction(deferred: true)) // one snapshot for every figure
        {
            long events = 0, devices = 0;
            string? last = null;
            Rows(transaction, "SELECT COUNT(*), COUNT(DISTINCT install), MAX(received) FROM events", r =>
            {
                events = r.GetInt64(0);
                devices = r.GetInt64(1);
                last = r.IsDBNull(2) ? null : r.GetString(2);
            });

            var days = new List<DayDevices>();
            Rows(transaction, $"SELECT day, COUNT(DISTINCT install) FROM events GROUP BY day ORDER BY day DESC LIMIT {Days}",
                r => days.Add(new DayDevices(r.GetString(0), r.GetInt64(1))));
            days.Reverse();

            var funnel = new List<StageFunnel>();
            Rows(transaction, $"""
                SELECT level_index,
                       COUNT(DISTINCT CASE WHEN name IN ('level_start', 'game_start') THEN install END),
                       COUNT(DISTINCT CASE WHEN name IN ('level_complete', 'game_end') THEN install END),
                       COUNT(DISTINCT CASE WHEN name = 'watch_reward' THEN install END)
                FROM events
                WHERE service = 'engine' AND kind = 'custom' AND level_index IS NOT NULL
                  AND name IN ('level_start', 'game_start', 'level_complete', 'game_end', 'watch_reward')
                GROUP BY level_index ORDER BY level_index LIMIT {MaxStages}
                """, r => funnel.Add(new StageFunnel(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3))));

            // Design events carry their parameter in the name (game_start:level_index_5): group them by the event.
            var names = new List<EventCount>();
            Rows(transaction, $"""
                SELECT service, kind,
                       CASE WHEN kind = 'design' THEN substr(name, 1, instr(name || ':', ':') - 1) ELSE name END AS event,
                       COUNT(*)
                FROM events GROUP BY service, kind, event ORDER BY COUNT(*) DESC, event LIMIT {MaxEventNames}
                """, r => names.Add(new EventCount(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3))));

            var split = new List<NamedCount>();
            Rows(transaction, """
                SELECT test_name, COUNT(*) FROM (
                    SELECT test_name, ROW_NUMBER() OVER (PARTITION BY install ORDER BY row DESC) AS latest
                    FROM events WHERE test_name IS NOT NULL)
                WHERE latest = 1 GROUP BY test_name ORDER BY COUNT(*) DESC, test_name
                """, r => split.Add(new NamedCount(r.GetString(0), r.GetInt64(1))));

            transaction.Commit();
            return new AnalyticsSummary(events, devices, last, days, funnel, names, split, adImpressions);
        }
    }

    static void Rows(SqliteTransaction transaction, string sql, Action<SqliteDataReader> row)
    {
        using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read()) row(reader);
    }
}
