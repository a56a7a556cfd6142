/*
 * Runs one submit-and-read round trip through the client that LeaderboardConnection.Create
 * returns: without an address it uses a database file, with one it talks to a LeaderboardServer
 * the test starts and disposes. SubmitAndReadBack holds the checks for both, so both must agree on
 * ranks, names and callback thread. Generated ids and name suffixes vary, so they are matched by
 * pattern.
 */
using Deeplight.Engine.Core;
using Deeplight.Leaderboard.Client;
using Deeplight.Leaderboard.Server;
using Microsoft.Extensions.Logging;

namespace Deeplight.Game.Tests.Leaderboard;

/// <summary>The game's client on the real transports: the leaderboard file of the data folder, and the server on 127.0.0.1.</summary>
public sealed class KivoTransportTests
{
    [Fact]
    public void WithNoServerAddressTheBoardLivesInTheGamesDataFolder()
    {
        // The lambda delays reading DataPath until the host has been created.
        using var online = new OnlineTestHost(() => LeaderboardConnection.Create(Application.DataPath, null));
        SubmitAndReadBack(online);
        Assert.True(File.Exists(Path.Combine(online.Host.DataDirectory, LeaderboardConnection.DatabaseFileName)));
    }

    [Fact]
    public async Task AgainstTheRealServer()
    {
        string folder = Path.Combine(Path.GetTempPath(), "deeplight-server-" + Guid.NewGuid().ToString("N"));
        // Started before the host: the engine's main-thread context must not see the server's own awaits.
        var server = await LeaderboardServer.StartOnLoopbackAsync(Path.Combine(folder, "leaderboard.db"), logging: l => l.ClearProviders());
        try
        {
            using (var online = new OnlineTestHost(() => LeaderboardConnection.Create(Application.DataPath, server.Address.ToString())))
                SubmitAndReadBack(online);
        }
        finally
        {
            await server.DisposeAsync();
            // Pooled connections can keep the database file open, which would make deleting the
            // folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void SubmitAndReadBack(OnlineTestHost online)
    {
        var client = online.CreateSignedInClient();
        Assert.Matches("^anonym_[0-9A-Z]{4}$", client.defaultPlayerName);

        client.AddScore("Ann", 700, 2);
        client.AddScore("Ann", 300, 2);
        online.RunUntil(() => online.ScoresAdded.Count == 2);
        Assert.Equal([(true, online.MainThreadId), (true, online.MainThreadId)], online.ScoresAdded);

        client.GetLeaderboard();
        online.RunUntil(() => online.Boards.Count == 1);
        var (entries, thread) = online.Boards[0];
        Assert.Equal(online.MainThreadId, thread);
        // Two submissions leave one row, and the later 300 does not replace the better 700.
        var entry = Assert.Single(entries);
        Assert.Equal((1, 700, true, 2), (entry.rank, entry.score, entry.isCurrentPlayer, entry.stars));
        Assert.Matches("^Ann#[0-9A-Z]{6}$", entry.playerName);
        Assert.Empty(online.Errors);
    }
}
