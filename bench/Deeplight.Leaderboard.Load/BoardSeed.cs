/*
 * Bulk-loads a board for the load run to measure against. The store is constructed first, because
 * both inserts need its tables. Two parameterised commands are then reused, with only their values
 * changing from row to row. The commit comes after the last row, so a failure part-way leaves no
 * rows behind.
 */
using Deeplight.Leaderboard.Store;
using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Load;

/// <summary>Fills a fresh leaderboard file with players and their best scores in one transaction.</summary>
internal static class BoardSeed
{
    public static void Fill(string databasePath, string boardId, int rows, Random random)
    {
        _ = new LeaderboardStore(databasePath); // makes the schema
        // Without pooling, disposing the connection closes the file instead of keeping a handle on
        // it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.Transaction = transaction;
        player.CommandText = "INSERT INTO players (id, credential_hash, name, created_at) VALUES ($id, $hash, $name, 0);";
        var id = player.Parameters.Add("$id", SqliteType.Text);
        var hash = player.Parameters.Add("$hash", SqliteType.Blob);
        var name = player.Parameters.Add("$name", SqliteType.Text);
        using var score = connection.CreateCommand();
        score.Transaction = transaction;
        score.CommandText = "INSERT INTO scores (leaderboard_id, player_id, score, seq) VALUES ($board, $id, $score, $seq);";
        score.Parameters.AddWithValue("$board", boardId);
        var scoreId = score.Parameters.Add("$id", SqliteType.Text);
        var value = score.Parameters.Add("$score", SqliteType.Integer);
        var seq = score.Parameters.Add("$seq", SqliteType.Integer);
        var bytes = new byte[32];
        for (int i = 0; i < rows; i++)
        {
            random.NextBytes(bytes);
            id.Value = "seed" + i.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
            // One buffer serves all rows, since each insert runs before the next refill.
            hash.Value = bytes;
            // Names repeat after 10,000 rows while ids stay distinct: row 12345 gets id
            // seed00012345 and name Seed2345#SEED00.
            name.Value = "Seed" + (i % 10_000) + "#SEED00";
            player.ExecuteNonQuery();
            scoreId.Value = id.Value;
            value.Value = random.Next(0, 1_000_000);
            // Counts from 1 in insertion order, so no two seeded scores share a number.
            seq.Value = i + 1;
            score.ExecuteNonQuery();
        }
        transaction.Commit();
    }
}
