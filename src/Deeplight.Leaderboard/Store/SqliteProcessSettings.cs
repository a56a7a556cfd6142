namespace Deeplight.Leaderboard.Store;

/// <summary>Settings SQLite takes once per process, before its first connection opens.</summary>
public static class SqliteProcessSettings
{
    /// <summary>
    /// Stops SQLite counting the memory it holds. The count sits behind one lock that every
    /// allocation of every connection takes, so many threads reading and writing at once queue on
    /// it, and a server on eight cores ran slower than on four. Call it first thing in a process
    /// that runs many connections at once; it says whether it took effect (it cannot once SQLite has
    /// started in this process).
    /// </summary>
    public static bool TurnOffMemoryStatistics()
    {
        SQLitePCL.Batteries_V2.Init();
        return SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0) == SQLitePCL.raw.SQLITE_OK;
    }
}
