using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Store;

/// <summary>
/// The leaderboard's SQLite file: players (with their device credential hashed), sessions (tokens
/// hashed) and each player's best score per board. Every statement is parameterised; the file runs
/// in WAL mode and reads take no write lock, so readers never wait on a writer. Safe to share
/// between threads: reads share a few long-lived connections with their statements prepared, and
/// writes go one at a time through a gate on one connection, scores sent together committed
/// together (one commit for all that waited).
/// </summary>
public sealed class LeaderboardStore
{
    /// <summary>How long a write may wait for its turn before the store says it is overloaded.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(5);

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly List<PendingScore> pendingScores = [];
    private readonly ReadConnections readers;
    private readonly ReadConnections placeReaders;
    private readonly SessionCache sessions = new();
    private readonly WalCheckpointer checkpoints;

    private sealed class PendingScore(string leaderboardId, string playerId, int score)
    {
        public string LeaderboardId { get; } = leaderboardId;
        public string PlayerId { get; } = playerId;
        public int Score { get; } = score;
        public TaskCompletionSource<StoredScore> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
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
        readers = new ReadConnections(connectionString);
        // Places have readers of their own: a burst's places then never make a page read wait its turn.
        placeReaders = new ReadConnections(connectionString);
        checkpoints = new WalCheckpointer(connectionString);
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
        // A file from before this layout of counts, or filled by other means, gets them made from its scores.
        using var layout = Command(connection, null, "PRAGMA user_version;");
        using var counted = Command(connection, null, "SELECT EXISTS (SELECT 1 FROM score_counts) OR NOT EXISTS (SELECT 1 FROM scores);");
        if (Convert.ToInt64(layout.ExecuteScalar()) != ScoreBuckets.LayoutVersion || Convert.ToInt64(counted.ExecuteScalar()) == 0)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, ScoreBuckets.Rebuild, transaction);
            transaction.Commit();
        }
    }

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
        return readers.Use(reader =>
        {
            using var row = reader.Command("SELECT id, name FROM players WHERE id = $id;", null, ("$id", playerId)).ExecuteReader();
            return PlayerFrom(row);
        });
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
        sessions.Forget(playerId);
        // The new session is known now: the player's first scores need not each read it back.
        sessions.Remember(tokenHash, playerId, now.ToUnixTimeSeconds(), sessions.Generation);
    }

    /// <summary>The player of a session issued at or after <paramref name="notBefore"/>, or null.</summary>
    public string? FindSessionPlayer(byte[] tokenHash, DateTimeOffset notBefore)
    {
        if (!sessions.TryGet(tokenHash, out var session))
        {
            long generation = sessions.Generation;
            var found = readers.Use(reader =>
            {
                using var row = reader.Command("SELECT player_id, issued_at FROM sessions WHERE token_hash = $hash;", null, ("$hash", tokenHash)).ExecuteReader();
                return row.Read() ? (row.GetString(0), row.GetInt64(1)) : default((string, long)?);
            });
            if (found is not { } stored) return null;
            session = stored;
            sessions.Remember(tokenHash, session.PlayerId, session.IssuedAt, generation);
        }
        return session.IssuedAt >= notBefore.ToUnixTimeSeconds() ? session.PlayerId : null;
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
        bool startWriter;
        lock (pendingScores)
        {
            pendingScores.Add(pending);
            startWriter = !scoreWriterRunning;
            scoreWriterRunning = true;
        }
        // A thread of its own, not a pool thread: under a burst the pool's queue is long, and every
        // sender waits for the writer.
        if (startWriter) new Thread(WritePendingScores) { IsBackground = true, Name = "Leaderboard score writer" }.Start();
        try
        {
            await pending.Done.Task.WaitAsync(WriteWait, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            lock (pendingScores)
                if (pendingScores.Remove(pending))
                {
                    cancellationToken.ThrowIfCancellationRequested();
                    throw new StoreBusyException();
                }
            // Already taken into a batch: its outcome is on the way.
        }
        return await pending.Done.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// How many sends of one batch a reader places in one turn. A burst's places then take a few
    /// readers for a few milliseconds, not every reader once per send, and page reads keep readers free.
    /// </summary>
    private const int PlacesPerTurn = 64;

    private bool scoreWriterRunning;

    /// <summary>Commits waiting scores, batch after batch, until none wait.</summary>
    private void WritePendingScores()
    {
        while (true)
        {
            lock (pendingScores)
            {
                if (pendingScores.Count == 0)
                {
                    scoreWriterRunning = false;
                    return;
                }
            }
            // A turn not had in time leaves the scores waiting; each sender gives up by its own bound.
            if (!writeGate.Wait(WriteWait)) continue;
            try { CommitPendingScores(); }
            finally { EndWriteTurn(); }
        }
    }

    /// <summary>
    /// Writes every score waiting so far in one transaction and tells each its best. Scores one
    /// player sent to one board at the same time (a resend, a double send) are one write: the
    /// highest of them, and each is answered with the best that write leaves.
    /// </summary>
    private void CommitPendingScores()
    {
        List<PendingScore> batch;
        lock (pendingScores)
        {
            if (pendingScores.Count == 0) return;
            batch = [.. pendingScores];
            pendingScores.Clear();
        }
        var sends = batch.GroupBy(item => (item.LeaderboardId, item.PlayerId)).ToList();
        var results = new List<(StoredScore Best, long Seq)>(sends.Count);
        try
        {
            var connection = WriterConnection();
            using var transaction = connection.BeginTransaction();
            using var upsert = Command(connection, transaction, """
                INSERT INTO scores (leaderboard_id, player_id, score, seq)
                VALUES ($board, $player, $score, $seq)
                ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq
                WHERE excluded.score > scores.score;
                """);
            var upsertBoard = upsert.Parameters.Add("$board", SqliteType.Text);
            var upsertPlayer = upsert.Parameters.Add("$player", SqliteType.Text);
            var upsertScore = upsert.Parameters.Add("$score", SqliteType.Integer);
            var upsertSeq = upsert.Parameters.Add("$seq", SqliteType.Integer);
            using var lastSeq = Command(connection, transaction, "SELECT IFNULL(MAX(seq), 0) FROM scores;");
            long seq = Convert.ToInt64(lastSeq.ExecuteScalar());
            using var best = Command(connection, transaction, "SELECT score, seq FROM scores WHERE leaderboard_id = $board AND player_id = $player;");
            var bestBoard = best.Parameters.Add("$board", SqliteType.Text);
            var bestPlayer = best.Parameters.Add("$player", SqliteType.Text);
            foreach (var sent in sends)
            {
                upsertBoard.Value = bestBoard.Value = sent.Key.LeaderboardId;
                upsertPlayer.Value = bestPlayer.Value = sent.Key.PlayerId;
                upsertScore.Value = sent.Max(item => item.Score);
                upsertSeq.Value = ++seq;
                upsert.ExecuteNonQuery();
                using var reader = best.ExecuteReader();
                reader.Read();
                results.Add((new StoredScore(sent.Key.PlayerId, null, 0, reader.GetInt32(0)), reader.GetInt64(1)));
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
        // The places and names are read after the commit, by readers: the writer goes on to the next batch.
        for (int first = 0; first < sends.Count; first += PlacesPerTurn)
        {
            int from = first, to = Math.Min(first + PlacesPerTurn, sends.Count);
            _ = Task.Run(() => AnswerWithPlaces(sends, results, from, to));
        }
    }

    private void AnswerWithPlaces(List<IGrouping<(string LeaderboardId, string PlayerId), PendingScore>> sends,
        List<(StoredScore Best, long Seq)> results, int from, int to)
    {
        try
        {
            placeReaders.Use(reader =>
            {
                for (int i = from; i < to; i++)
                {
                    var placed = PlaceOf(reader, sends[i].Key.LeaderboardId, results[i].Best, results[i].Seq);
                    foreach (var item in sends[i]) item.Done.TrySetResult(placed);
                }
                return 0;
            });
        }
        catch (Exception e)
        {
            for (int i = from; i < to; i++)
                foreach (var item in sends[i]) item.Done.TrySetException(e);
        }
    }

    /// <summary>The best score with its place (from 0) and the player's name filled in.</summary>
    private static StoredScore PlaceOf(ReadConnection reader, string leaderboardId, StoredScore best, long seq)
    {
        using var row = reader.Command(PlaceAndNameQuery, null,
            ("$board", leaderboardId), ("$score", best.Score), ("$seq", seq), ("$player", best.PlayerId)).ExecuteReader();
        row.Read();
        return best with { Rank = row.GetInt32(0), PlayerName = row.IsDBNull(1) ? null : row.GetString(1) };
    }

    private static readonly string PlaceAndNameQuery = $"SELECT ({ScoreBuckets.PlaceQuery}), (SELECT name FROM players WHERE id = $player);";

    /// <summary>Rows from <paramref name="offset"/> on, best first; equal scores in the order they were reached.</summary>
    public StoredPage ReadPage(string leaderboardId, int offset, int limit) => readers.Use(reader =>
    {
        // Deferred: the rows and the count see one snapshot, and no write lock is taken. The rows
        // skipped are walked in the order index alone; only the page's own rows reach the tables.
        using var transaction = reader.Connection.BeginTransaction(deferred: true);
        var rows = new List<StoredScore>(Math.Min(limit, 100));
        using (var row = reader.Command(PageQuery, transaction, ("$board", leaderboardId), ("$limit", limit), ("$offset", offset)).ExecuteReader())
        {
            while (row.Read())
                rows.Add(new StoredScore(row.GetString(0), row.IsDBNull(1) ? null : row.GetString(1), offset + rows.Count, row.GetInt32(2)));
        }
        int total = Convert.ToInt32(reader.Command(ScoreBuckets.TotalQuery, transaction, ("$board", leaderboardId)).ExecuteScalar());
        transaction.Commit();
        return new StoredPage(rows, total);
    });

    private const string PageQuery = """
        SELECT s.player_id, p.name, s.score
        FROM (SELECT rowid AS id FROM scores WHERE leaderboard_id = $board
              ORDER BY score DESC, seq ASC LIMIT $limit OFFSET $offset) page
        JOIN scores s ON s.rowid = page.id
        JOIN players p ON p.id = s.player_id
        ORDER BY s.score DESC, s.seq ASC;
        """;

    /// <summary>Waits for this thread's turn to write; a wait past <see cref="WriteWait"/> is an overload.</summary>
    private WriteTurnLease WriteTurn()
    {
        if (!writeGate.Wait(WriteWait)) throw new StoreBusyException();
        return new WriteTurnLease(this);
    }

    private void EndWriteTurn()
    {
        writeGate.Release();
        checkpoints.Written();
    }

    private readonly struct WriteTurnLease(LeaderboardStore store) : IDisposable
    {
        public void Dispose() => store.EndWriteTurn();
    }

    /// <summary>
    /// The one connection that writes, used only while holding the write gate. Kept open so its page
    /// cache stays warm: a pooled connection would find its cache stale after every other write.
    /// Synchronous NORMAL in WAL mode syncs at checkpoints, not at every commit: the file cannot be
    /// corrupted by a crash or power loss, but the last commits before a power loss may be lost.
    /// Checkpoints are not the writer's to run: <see cref="WalCheckpointer"/> runs them beside it.
    /// </summary>
    private SqliteConnection WriterConnection()
    {
        if (writer is null)
        {
            writer = Open();
            Execute(writer, "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA cache_size = -16384; PRAGMA wal_autocheckpoint = 0;");
        }
        return writer;
    }

    private SqliteConnection? writer;

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static StoredPlayer? ReadPlayer(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        return PlayerFrom(reader);
    }

    private static StoredPlayer? PlayerFrom(SqliteDataReader reader)
        => reader.Read() ? new StoredPlayer(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : null;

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
