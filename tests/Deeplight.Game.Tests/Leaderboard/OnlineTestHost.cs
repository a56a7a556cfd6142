using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Online;
using Deeplight.Game.Content.Online;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Leaderboard;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Leaderboard;

/// <summary>
/// A headless game with a chosen game-services client and a network switch of its own. It records
/// every OnScoreAdded and OnLeaderboardLoaded with the thread that raised it.
/// </summary>
public sealed class OnlineTestHost : IDisposable
{
    public OnlineTestHost(Func<IGameServicesClient>? services)
    {
        previousContext = SynchronizationContext.Current;
        Host = GameTestHost.Create();
        Reachability.Override(() => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        GameServices.Install(services);
        // Tests run on the main thread of the engine: the async client's awaits come back here.
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
        MainThreadId = Environment.CurrentManagedThreadId;
        EventBus.OnScoreAdded += added => ScoresAdded.Add((added, Environment.CurrentManagedThreadId));
        EventBus.OnLeaderboardLoaded += entries => Boards.Add((entries, Environment.CurrentManagedThreadId));
    }

    private readonly SynchronizationContext? previousContext;

    public TestHost Host { get; }
    public bool Online { get; set; } = true;
    public int MainThreadId { get; }
    public List<(bool Added, int Thread)> ScoresAdded { get; } = [];
    public List<(List<LeaderboardEntry> Entries, int Thread)> Boards { get; } = [];

    public CapturingLogSink Log => Host.LogCapture;

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>The Menu scene's persistent services, woken at once.</summary>
    public KivoLeaderboardService CreateServices()
    {
        var (leaderboard, _) = OnlineContent.CreateServices();
        return leaderboard.GetComponent<KivoLeaderboardService>()!;
    }

    /// <summary>Creates the client and runs frames until it has signed in and read the names on the board.</summary>
    public KivoLeaderboardService CreateSignedInClient()
    {
        var client = new GameObject("KivoLeaderboardService").AddComponent<KivoLeaderboardService>();
        RunUntil(() => client.Initialization.IsCompleted);
        Assert.Empty(Errors);
        return client;
    }

    /// <summary>Runs frames until the condition holds, for at most a few seconds of real time (network answers need it).</summary>
    public void RunUntil(Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition did not hold in time.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
