using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Store;

/// <summary>
/// The leaderboard's SQLite file: players (with their device credential hashed), sessions (tokens
/// hashed) and each player's best score per board. Every statement is parameterised; the file runs
/// in WAL mode so the server's readers never wait on a writer. Safe to share between threads: each
/// call opens its own pooled connection.
/// </summary>
public sealed class LeaderboardStore
{
    private readonly string connectionString;

    public LeaderboardStore(string databasePath)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        DatabasePath = databasePath;
        CreateSchema();
    }

    public string DatabasePath { get; }

    private void CreateSchema()
    {
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY,
                credential_hash BLOB NOT NULL UNIQUE,
                name TEXT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash BLOB PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                issued_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS sessions_by_player ON sessions(player_id, issued_at);
            CREATE TABLE IF NOT EXISTS scores (
                leaderboard_id TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                seq INTEGER NOT NULL,
                PRIMARY KEY (leaderboard_id, player_id));
            CREATE INDEX IF NOT EXISTS scores_in_order ON scores(leaderboard_id, score DESC, seq ASC);
            CREATE INDEX IF NOT EXISTS scores_by_seq ON scores(seq);
            """);
    }

    /// <summary>
    /// The player that owns this credential hash; a new one (with the given id) when the hash is
    /// unknown. The same credential always gets the same player back.
    /// </summary>
    public StoredPlayer FindOrCreatePlayer(byte[] credentialHash, string newPlayerId, DateTimeOffset now)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        Execute(connection, """
            INSERT INTO players (id, credential_hash, name, created_at) VALUES ($id, $hash, NULL, $now)
            ON CONFLICT (credential_hash) DO NOTHING;
            """, transaction, ("$id", newPlayerId), ("$hash", credentialHash), ("$now", now.ToUnixTimeSeconds()));
        var player = ReadPlayer(connection, transaction, "SELECT id, name FROM players WHERE credential_hash = $hash;", ("$hash", credentialHash))
            ?? throw new InvalidOperationException("The player row vanished inside its own transaction.");
        transaction.Commit();
        return player;
    }

    public StoredPlayer? FindPlayer(string playerId)
    {
        using var connection = Open();
        return ReadPlayer(connection, null, "SELECT id, name FROM players WHERE id = $id;", ("$id", playerId));
    }

    public void SetPlayerName(string playerId, string storedName)
    {
        using var connection = Open();
        Execute(connection, "UPDATE players SET name = $name WHERE id = $id;", null, ("$name", storedName), ("$id", playerId));
    }

    /// <summary>Records a session and drops the player's sessions beyond the newest <paramref name="keepNewest"/>.</summary>
    public void AddSession(byte[] tokenHash, string playerId, DateTimeOffset now, int keepNewest)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        Execute(connection, "INSERT INTO sessions (token_hash, player_id, issued_at) VALUES ($hash, $player, $now);",
            transaction, ("$hash", tokenHash), ("$player", playerId), ("$now", now.ToUnixTimeSeconds()));
        Execute(connection, """
            DELETE FROM sessions WHERE player_id = $player AND token_hash NOT IN (
                SELECT token_hash FROM sessions WHERE player_id = $player ORDER BY issued_at DESC, rowid DESC LIMIT $keep);
            """, transaction, ("$player", playerId), ("$keep", keepNewest));
        transaction.Commit();
    }

    /// <summary>The player of a session issued at or after <paramref name="notBefore"/>, or null.</summary>
    public string? FindSessionPlayer(byte[] tokenHash, DateTimeOffset notBefore)
    {
        using var connection = Open();
        using var command = Command(connection, null, "SELECT player_id FROM sessions WHERE token_hash = $hash AND issued_at >= $since;",
            ("$hash", tokenHash), ("$since", notBefore.ToUnixTimeSeconds()));
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Keeps the player's best score on the board. A score that does not beat the stored one changes
    /// nothing, so its place among equal scores (first come, first placed) stays. Returns the best.
    /// </summary>
    public StoredScore SubmitScore(string leaderboardId, string playerId, int score)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        Execute(connection, """
            INSERT INTO scores (leaderboard_id, player_id, score, seq)
            VALUES ($board, $player, $score, (SELECT IFNULL(MAX(seq), 0) + 1 FROM scores))
            ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq
            WHERE excluded.score > scores.score;
            """, transaction, ("$board", leaderboardId), ("$player", playerId), ("$score", score));
        using var command = Command(connection, transaction, """
            SELECT s.score, p.name,
                (SELECT COUNT(*) FROM scores o WHERE o.leaderboard_id = s.leaderboard_id
                    AND (o.score > s.score OR (o.score = s.score AND o.seq < s.seq)))
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = $board AND s.player_id = $player;
            """, ("$board", leaderboardId), ("$player", playerId));
        StoredScore best;
        using (var reader = command.ExecuteReader())
        {
            reader.Read();
            best = new StoredScore(playerId, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt32(2), reader.GetInt32(0));
        }
        transaction.Commit();
        return best;
    }

    /// <summary>Rows from <paramref name="offset"/> on, best first; equal scores in the order they were reached.</summary>
    public StoredPage ReadPage(string leaderboardId, int offset, int limit)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        var rows = new List<StoredScore>(Math.Min(limit, 100));
        using (var command = Command(connection, transaction, """
            SELECT s.player_id, p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = $board ORDER BY s.score DESC, s.seq ASC LIMIT $limit OFFSET $offset;
            """, ("$board", leaderboardId), ("$limit", limit), ("$offset", offset)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                rows.Add(new StoredScore(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), offset + rows.Count, reader.GetInt32(2)));
        }
        using var count = Command(connection, transaction, "SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board;", ("$board", leaderboardId));
        int total = Convert.ToInt32(count.ExecuteScalar());
        transaction.Commit();
        return new StoredPage(rows, total);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys = ON;");
        return connection;
    }

    private static StoredPlayer? ReadPlayer(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new StoredPlayer(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }
}
