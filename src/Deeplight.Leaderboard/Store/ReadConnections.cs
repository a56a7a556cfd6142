using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Store;

/// <summary>
/// A few long-lived read connections, one per core, each keeping its statements prepared. Opening
/// a pooled connection and preparing a statement per request costs more than the query itself, and
/// many threads doing so at once slow each other down; a bounded set of warm readers does not.
/// </summary>
internal sealed class ReadConnections(string connectionString) : IDisposable
{
    private readonly SemaphoreSlim available = new(Environment.ProcessorCount, Environment.ProcessorCount);
    private readonly ConcurrentBag<ReadConnection> idle = [];

    public T Use<T>(Func<ReadConnection, T> read)
    {
        available.Wait();
        var reader = idle.TryTake(out var kept) ? kept : new ReadConnection(connectionString);
        try
        {
            var result = read(reader);
            idle.Add(reader);
            return result;
        }
        catch
        {
            // Whatever state a failed read left behind, the next one starts on a fresh connection.
            reader.Dispose();
            throw;
        }
        finally
        {
            available.Release();
        }
    }

    public void Dispose()
    {
        while (idle.TryTake(out var reader)) reader.Dispose();
    }
}

/// <summary>One read connection and the statements it has prepared, by their text.</summary>
internal sealed class ReadConnection : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> commands = [];

    public ReadConnection(string connectionString)
    {
        Connection = new SqliteConnection(connectionString);
        Connection.Open();
    }

    public SqliteConnection Connection { get; }

    /// <summary>The prepared statement for this text, its parameters set to these values.</summary>
    public SqliteCommand Command(string sql, SqliteTransaction? transaction, params (string Name, object Value)[] parameters)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
            commands[sql] = command;
        }
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters[name].Value = value;
        return command;
    }

    public void Dispose()
    {
        foreach (var command in commands.Values) command.Dispose();
        Connection.Dispose();
    }
}
