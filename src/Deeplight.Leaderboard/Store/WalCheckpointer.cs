using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Store;

/// <summary>
/// Copies committed pages from the write-ahead log back into the database file, on a connection
/// and a thread of its own, shortly after writes. The writer's own automatic checkpoints are off:
/// one of them would otherwise land inside some commit, and that score batch would wait for the
/// copy and its sync. These checkpoints are passive: they never make a reader or the writer wait.
/// </summary>
internal sealed class WalCheckpointer(string connectionString)
{
    /// <summary>How long after a write the checkpoint runs, so writes close together share one.</summary>
    public static readonly TimeSpan Gathering = TimeSpan.FromMilliseconds(100);

    private readonly AutoResetEvent written = new(false);
    private int running;

    /// <summary>Says that a write was committed; a checkpoint follows soon.</summary>
    public void Written()
    {
        if (Interlocked.Exchange(ref running, 1) == 0)
            new Thread(CheckpointAfterWrites) { IsBackground = true, Name = "Leaderboard checkpoints" }.Start();
        written.Set();
    }

    private void CheckpointAfterWrites()
    {
        SqliteConnection? connection = null;
        while (true)
        {
            written.WaitOne();
            Thread.Sleep(Gathering);
            try
            {
                if (connection is null)
                {
                    connection = new SqliteConnection(connectionString);
                    connection.Open();
                }
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                command.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Nothing is lost: the log still holds every commit, and the next write brings the
                // next try, on a fresh connection.
                connection?.Dispose();
                connection = null;
            }
        }
    }
}
