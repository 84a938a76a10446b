/*
 * Selects event rows newest first, turns them round, then fetches their parameters with a second
 * query and joins the two in memory by event id. Each Read opens its own read-only connection and
 * closes it on return, so it sees only committed rows; EventDatabase.Read flushes its queue
 * beforehand to have queued records included.
 */
using Microsoft.Data.Sqlite;

namespace Sdk.EventStore;

/// <summary>Reads an event store file: every record or the last ones, optionally of one service,
/// oldest first.</summary>
public static class EventReader
{
    /// <summary>The records of <paramref name="path"/>; empty when the file does not exist.</summary>
    public static IReadOnlyList<RecordedEvent> Read(string path, string? service = null, int? last = null)
    {
        if (!File.Exists(path)) return [];
        using var db = EventSchema.Open(path, readOnly: true);
        var rows = new List<(long Id, long Time, string Service, string Kind, string Name)>();
        using (var select = db.CreateCommand())
        {
            // Descending ids with a LIMIT pick the latest records: with ids 1 to 10 and last = 3
            // this yields 10, 9, 8, which Reverse makes 8, 9, 10. A null $service switches the
            // filter off.
            select.CommandText =
                "SELECT id, time_ms, service, kind, name FROM events " +
                "WHERE ($service IS NULL OR service = $service) ORDER BY id DESC LIMIT $limit";
            select.Parameters.AddWithValue("$service", (object?)service ?? DBNull.Value);
            // SQLite reads a negative LIMIT as no limit, so null becomes -1, while a negative
            // count is raised to 0 and returns nothing.
            select.Parameters.AddWithValue("$limit", last is { } n ? Math.Max(0, n) : -1);
            using var r = select.ExecuteReader();
            while (r.Read()) rows.Add((r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        }
        rows.Reverse();
        if (rows.Count == 0) return [];

        // Ids ascend here, so the first and last row bound the range. Under a service filter the
        // range may also span other services' events; their parameters are loaded but not looked
        // up.
        var parameters = ReadParameters(db, rows[0].Id, rows[^1].Id);
        var result = new List<RecordedEvent>(rows.Count);
        foreach (var row in rows)
        {
            // An event without parameters has no entry in the dictionary and gets an empty array.
            var ps = parameters.TryGetValue(row.Id, out var list) ? list.ToArray() : [];
            result.Add(new RecordedEvent(DateTimeOffset.FromUnixTimeMilliseconds(row.Time).UtcDateTime, row.Service,
                RecordedEvent.ParseKind(row.Kind), row.Name, ps) { Id = row.Id });
        }
        return result;
    }

    private static Dictionary<long, List<EventParameter>> ReadParameters(SqliteConnection db, long firstId, long lastId)
    {
        var byEvent = new Dictionary<long, List<EventParameter>>();
        using var select = db.CreateCommand();
        select.CommandText =
            "SELECT event_id, name, type, value FROM event_parameters " +
            "WHERE event_id BETWEEN $first AND $last ORDER BY event_id, position";
        select.Parameters.AddWithValue("$first", firstId);
        select.Parameters.AddWithValue("$last", lastId);
        using var r = select.ExecuteReader();
        while (r.Read())
        {
            long id = r.GetInt64(0);
            string name = r.GetString(1);
            var type = (ParameterType)r.GetInt32(2);
            bool isNull = r.IsDBNull(3);
            // The stored type number decides how the value is read. NULL becomes 0, false or null
            // text, and a number outside the enum is read as text.
            var p = type switch
            {
                ParameterType.Integer => EventParameter.Integer(name, isNull ? 0 : r.GetInt64(3)),
                ParameterType.Float => EventParameter.Float(name, isNull ? 0 : r.GetDouble(3)),
                ParameterType.Boolean => EventParameter.Boolean(name, !isNull && r.GetInt64(3) != 0),
                _ => EventParameter.Text(name, isNull ? null : r.GetString(3)),
            };
            if (!byEvent.TryGetValue(id, out var list)) byEvent[id] = list = new List<EventParameter>();
            list.Add(p);
        }
        return byEvent;
    }
}
