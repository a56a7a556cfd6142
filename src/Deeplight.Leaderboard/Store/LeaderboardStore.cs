using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Store;

/// <summary>
/// The leaderboard's SQLite file: players (with their device credential hashed), sessions (tokens
/// hashed) and each player's best score per board. Every statement is parameterised; the file runs
/// in WAL mode and reads take no write lock, so readers never wait on a writer. Safe to share
/// between threads: each call opens its own pooled connection, and writes go one at a time through
/// a gate, scores sent together committed together (one commit for all that waited).
/// </summary>
public sealed class LeaderboardStore
{
    /// <summary>How long a write may wait for its turn before the store says it is overloaded.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(5);

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly List<PendingScore> pendingScores = [];

    private sealed class PendingScore(string leaderboardId, string playerId, int score)
    {
        public string LeaderboardId { get; } = leaderboardId;
        public string PlayerId { get; } = playerId;
        public int Score { get; } = score;
        public TaskCompletionSource<(StoredScore Best, long Seq)> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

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
            // A lock held by another process longer than this is reported as busy, not waited out.
            DefaultTimeout = 2,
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
            CREATE TABLE IF NOT EXISTS score_counts (
                leaderboard_id TEXT NOT NULL,
                level INTEGER NOT NULL,
                bucket INTEGER NOT NULL,
                n INTEGER NOT NULL,
                PRIMARY KEY (leaderboard_id, level, bucket)) WITHOUT ROWID;
            """);
        // The counts follow the scores inside the same statement, so they cannot drift from them.
        Execute(connection, $"""
            CREATE TRIGGER IF NOT EXISTS score_counted AFTER INSERT ON scores BEGIN
                INSERT INTO score_counts VALUES (NEW.leaderboard_id, 1, NEW.score >> {FineShift}, 1)
                    ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = n + 1;
                INSERT INTO score_counts VALUES (NEW.leaderboard_id, 2, NEW.score >> {CoarseShift}, 1)
                    ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = n + 1;
            END;
            CREATE TRIGGER IF NOT EXISTS score_recounted AFTER UPDATE OF score ON scores WHEN NEW.score <> OLD.score BEGIN
                UPDATE score_counts SET n = n - 1 WHERE leaderboard_id = OLD.leaderboard_id AND level = 1 AND bucket = OLD.score >> {FineShift};
                UPDATE score_counts SET n = n - 1 WHERE leaderboard_id = OLD.leaderboard_id AND level = 2 AND bucket = OLD.score >> {CoarseShift};
                INSERT INTO score_counts VALUES (NEW.leaderboard_id, 1, NEW.score >> {FineShift}, 1)
                    ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = n + 1;
                INSERT INTO score_counts VALUES (NEW.leaderboard_id, 2, NEW.score >> {CoarseShift}, 1)
                    ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = n + 1;
            END;
            """);
        // A file from before the counts (or filled by other means) gets them made from its scores.
        using var counted = Command(connection, null, "SELECT EXISTS (SELECT 1 FROM score_counts) OR NOT EXISTS (SELECT 1 FROM scores);");
        if (Convert.ToInt64(counted.ExecuteScalar()) == 0)
        {
            Execute(connection, $"""
                INSERT INTO score_counts (leaderboard_id, level, bucket, n)
                    SELECT leaderboard_id, 1, score >> {FineShift}, COUNT(*) FROM scores GROUP BY leaderboard_id, score >> {FineShift};
                INSERT INTO score_counts (leaderboard_id, level, bucket, n)
                    SELECT leaderboard_id, 2, score >> {CoarseShift}, COUNT(*) FROM scores GROUP BY leaderboard_id, score >> {CoarseShift};
                """);
        }
    }

    // Scores are counted in buckets of 2^10 and 2^20, so a place is a sum over at most a few
    // thousand counts plus the rows of one fine bucket, never a walk of the whole board.
    private const int FineShift = 10;
    private const int CoarseShift = 20;

    /// <summary>
    /// The player that owns this credential hash; a new one (with the given id) when the hash is
    /// unknown. The same credential always gets the same player back.
    /// </summary>
    public StoredPlayer FindOrCreatePlayer(byte[] credentialHash, string newPlayerId, DateTimeOffset now)
    {
        using var turn = WriteTurn();
        var connection = WriterConnection();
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
        using var turn = WriteTurn();
        var connection = WriterConnection();
        Execute(connection, "UPDATE players SET name = $name WHERE id = $id;", null, ("$name", storedName), ("$id", playerId));
    }

    /// <summary>Records a session and drops the player's sessions beyond the newest <paramref name="keepNewest"/>.</summary>
    public void AddSession(byte[] tokenHash, string playerId, DateTimeOffset now, int keepNewest)
    {
        using var turn = WriteTurn();
        var connection = WriterConnection();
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
        => SubmitScoreAsync(leaderboardId, playerId, score).GetAwaiter().GetResult();

    /// <inheritdoc cref="SubmitScore"/>
    /// <exception cref="StoreBusyException">The write waited longer than <see cref="WriteWait"/> for its turn.</exception>
    public async Task<StoredScore> SubmitScoreAsync(string leaderboardId, string playerId, int score, CancellationToken cancellationToken = default)
    {
        var pending = new PendingScore(leaderboardId, playerId, score);
        lock (pendingScores) pendingScores.Add(pending);
        var turn = writeGate.WaitAsync(WriteWait, cancellationToken);
        if (await Task.WhenAny(pending.Done.Task, turn).ConfigureAwait(false) == turn)
        {
            if (await turn.ConfigureAwait(false)) CommitPendingScoresAndRelease();
            else
            {
                lock (pendingScores)
                    if (pendingScores.Remove(pending)) throw new StoreBusyException();
            }
        }
        else
        {
            // Another caller's commit took this score along; the turn, when it comes, commits whatever waits then.
            _ = turn.ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result) CommitPendingScoresAndRelease(); },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        var (best, seq) = await pending.Done.Task.ConfigureAwait(false);
        // The place is counted after the commit, by a reader: no writer waits for it.
        return best with { Rank = PlaceOf(leaderboardId, best.Score, seq) };
    }

    private void CommitPendingScoresAndRelease()
    {
        try { CommitPendingScores(); }
        finally { writeGate.Release(); }
    }

    /// <summary>Writes every score waiting so far in one transaction and tells each its best.</summary>
    private void CommitPendingScores()
    {
        List<PendingScore> batch;
        lock (pendingScores)
        {
            if (pendingScores.Count == 0) return;
            batch = [.. pendingScores];
            pendingScores.Clear();
        }
        var results = new List<(StoredScore, long)>(batch.Count);
        try
        {
            var connection = WriterConnection();
            using var transaction = connection.BeginTransaction();
            using var upsert = Command(connection, transaction, """
                INSERT INTO scores (leaderboard_id, player_id, score, seq)
                VALUES ($board, $player, $score, $seq)
                ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq
                WHERE excluded.score > scores.score;
                """, ("$board", ""), ("$player", ""), ("$score", 0), ("$seq", 0L));
            using var lastSeq = Command(connection, transaction, "SELECT IFNULL(MAX(seq), 0) FROM scores;");
            long seq = Convert.ToInt64(lastSeq.ExecuteScalar());
            using var best = Command(connection, transaction, """
                SELECT s.score, s.seq, p.name FROM scores s JOIN players p ON p.id = s.player_id
                WHERE s.leaderboard_id = $board AND s.player_id = $player;
                """, ("$board", ""), ("$player", ""));
            foreach (var item in batch)
            {
                upsert.Parameters["$board"].Value = item.LeaderboardId;
                upsert.Parameters["$player"].Value = item.PlayerId;
                upsert.Parameters["$score"].Value = item.Score;
                upsert.Parameters["$seq"].Value = ++seq;
                upsert.ExecuteNonQuery();
                best.Parameters["$board"].Value = item.LeaderboardId;
                best.Parameters["$player"].Value = item.PlayerId;
                using var reader = best.ExecuteReader();
                reader.Read();
                results.Add((new StoredScore(item.PlayerId, reader.IsDBNull(2) ? null : reader.GetString(2), 0, reader.GetInt32(0)), reader.GetInt64(1)));
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            foreach (var item in batch) item.Done.TrySetException(e);
            // The next write starts on a fresh connection, whatever state this one was left in.
            writer?.Dispose();
            writer = null;
            return;
        }
        for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
    }

    /// <summary>
    /// The place (from 0) of a best score: the counts of the coarse buckets above it, of the fine
    /// buckets above it within its coarse one, then the rows above it within its fine bucket and
    /// the equal scores reached before it, all through indexes.
    /// </summary>
    private int PlaceOf(string leaderboardId, int score, long seq)
    {
        using var connection = Open();
        using var command = Command(connection, null, $"""
            SELECT (SELECT IFNULL(SUM(n), 0) FROM score_counts WHERE leaderboard_id = $board AND level = 2 AND bucket > $coarse)
                 + (SELECT IFNULL(SUM(n), 0) FROM score_counts WHERE leaderboard_id = $board AND level = 1
                        AND bucket > $fine AND bucket < (($coarse + 1) << {CoarseShift - FineShift}))
                 + (SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board AND score > $score AND score < (($fine + 1) << {FineShift}))
                 + (SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board AND score = $score AND seq < $seq);
            """, ("$board", leaderboardId), ("$score", score), ("$seq", seq), ("$fine", score >> FineShift), ("$coarse", score >> CoarseShift));
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>Rows from <paramref name="offset"/> on, best first; equal scores in the order they were reached.</summary>
    public StoredPage ReadPage(string leaderboardId, int offset, int limit)
    {
        using var connection = Open();
        // Deferred: the rows and the count see one snapshot, and no write lock is taken.
        using var transaction = connection.BeginTransaction(deferred: true);
        var rows = new List<StoredScore>(Math.Min(limit, 100));
        using (var command = Command(connection, transaction, """
            SELECT s.player_id, p.name, s.score
            FROM (SELECT player_id, score, seq FROM scores WHERE leaderboard_id = $board
                  ORDER BY score DESC, seq ASC LIMIT $limit OFFSET $offset) s
            JOIN players p ON p.id = s.player_id
            ORDER BY s.score DESC, s.seq ASC;
            """, ("$board", leaderboardId), ("$limit", limit), ("$offset", offset)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                rows.Add(new StoredScore(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), offset + rows.Count, reader.GetInt32(2)));
        }
        using var count = Command(connection, transaction, "SELECT IFNULL(SUM(n), 0) FROM score_counts WHERE leaderboard_id = $board AND level = 2;", ("$board", leaderboardId));
        int total = Convert.ToInt32(count.ExecuteScalar());
        transaction.Commit();
        return new StoredPage(rows, total);
    }

    /// <summary>Waits for this thread's turn to write; a wait past <see cref="WriteWait"/> is an overload.</summary>
    private WriteTurnLease WriteTurn()
    {
        if (!writeGate.Wait(WriteWait)) throw new StoreBusyException();
        return new WriteTurnLease(writeGate);
    }

    private readonly struct WriteTurnLease(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    /// <summary>
    /// The one connection that writes, used only while holding the write gate. Kept open so its page
    /// cache stays warm: a pooled connection would find its cache stale after every other write.
    /// </summary>
    private SqliteConnection WriterConnection()
    {
        if (writer is null)
        {
            writer = Open();
            Execute(writer, "PRAGMA cache_size = -16384;");
        }
        return writer;
    }

    private SqliteConnection? writer;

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
