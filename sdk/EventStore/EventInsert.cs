/*
 * Turns a batch of records into rows of the events and event_parameters tables. The constructor
 * builds two commands on a connection that it is given and does not dispose; Write opens a
 * transaction, passes each record to Insert and commits. Insert rebinds the same parameter objects
 * for every row, so calls must not overlap: EventDatabase makes them under its lock, and disposes
 * this object before the connection.
 */
using Microsoft.Data.Sqlite;

namespace Sdk.EventStore;

/// <summary>The writer's prepared statements: a batch of records goes in as one transaction. The
/// database numbers each record (another game on the same profile may be writing too) and hands
/// the number back from the insert itself, for the record's parameters.</summary>
internal sealed class EventInsert : IDisposable
{
    /// <summary>Boxed small integers for positions and types, so binding them allocates nothing.</summary>
    private static readonly object[] SmallNumbers = Enumerable.Range(0, 64).Select(static i => (object)(long)i).ToArray();

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _event;
    private readonly SqliteCommand _parameter;
    public EventInsert(SqliteConnection db)
    {
        _db = db;
        _event = db.CreateCommand();
        _event.CommandText = "INSERT INTO events(time_ms, service, kind, name) VALUES($time, $service, $kind, $name) RETURNING id";
        // The order of these Add calls matters, because Insert sets the values by index: 0 to 3
        // here, 0 to 4 on the parameter command.
        _event.Parameters.Add("$time", SqliteType.Integer);
        _event.Parameters.Add("$service", SqliteType.Text);
        _event.Parameters.Add("$kind", SqliteType.Text);
        _event.Parameters.Add("$name", SqliteType.Text);
        _parameter = db.CreateCommand();
        _parameter.CommandText = "INSERT INTO event_parameters(event_id, position, name, type, value) VALUES($event, $position, $name, $type, $value)";
        _parameter.Parameters.Add("$event", SqliteType.Integer);
        _parameter.Parameters.Add("$position", SqliteType.Integer);
        _parameter.Parameters.Add("$name", SqliteType.Text);
        _parameter.Parameters.Add("$type", SqliteType.Integer);
        // Left without a SqliteType because the type changes from row to row; the provider infers
        // it from the bound value.
        _parameter.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
    }

    public void Write(List<RecordedEvent> batch)
    {
        // If an insert throws, Commit is skipped and disposing the transaction rolls the whole
        // batch back.
        using var transaction = _db.BeginTransaction();
        _event.Transaction = transaction;
        _parameter.Transaction = transaction;
        try
        {
            foreach (var e in batch) Insert(e);
            transaction.Commit();
        }
        finally
        {
            _event.Transaction = null;
            _parameter.Transaction = null;
        }
    }

    private void Insert(RecordedEvent e)
    {
        _event.Parameters[0].Value = new DateTimeOffset(e.Time).ToUnixTimeMilliseconds();
        _event.Parameters[1].Value = e.Service;
        _event.Parameters[2].Value = RecordedEvent.KindName(e.Kind);
        _event.Parameters[3].Value = e.Name;
        object id = _event.ExecuteScalar()!;
        for (int i = 0; i < e.Parameters.Count; i++)
        {
            var p = e.Parameters[i];
            _parameter.Parameters[0].Value = id;
            // Positions 0 to 63 use the cached boxes; from 64 on each position is boxed anew.
            _parameter.Parameters[1].Value = i < SmallNumbers.Length ? SmallNumbers[i] : (long)i;
            _parameter.Parameters[2].Value = p.Name;
            _parameter.Parameters[3].Value = SmallNumbers[(int)p.Type];
            // The last arm makes the switch's type object, so an integer is boxed as a long and
            // not widened to double. Booleans go in as 0 or 1, cleared text as NULL.
            _parameter.Parameters[4].Value = p.Type switch
            {
                ParameterType.Integer or ParameterType.Boolean => p.IntegerValue,
                ParameterType.Float => p.FloatValue,
                _ => (object?)p.TextValue ?? DBNull.Value,
            };
            _parameter.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        _event.Dispose();
        _parameter.Dispose();
    }
}
