/*
 * Starts the server on a database in its own temporary folder and offers its address, an HTTP
 * client and the captured log.
 */
using Deeplight.Leaderboard.Server;

namespace Deeplight.Leaderboard.Tests;

/// <summary>The real server on a free port of 127.0.0.1, with its own store and a captured log.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RunningLeaderboardServer server;

    public LoopbackServer(Action<LeaderboardServerOptions>? configure = null)
    {
        DatabasePath = folder.File("leaderboard.db");
        // A constructor cannot await, so it blocks until the server runs; Log is ready here
        // because property initializers run first.
        server = LeaderboardServer.StartOnLoopbackAsync(DatabasePath, configure, Log.Attach).GetAwaiter().GetResult();
        Http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public Uri Address => server.Address;
    public string DatabasePath { get; }
    public HttpClient Http { get; }
    public CapturingLoggerProvider Log { get; } = new();

    public void Dispose()
    {
        // The client goes first, then the server, and last the folder that holds its database.
        Http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        folder.Dispose();
    }
}
