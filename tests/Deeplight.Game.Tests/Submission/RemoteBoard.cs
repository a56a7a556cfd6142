using Deeplight.Engine.Online;

namespace Deeplight.Game.Tests.Submission;

/// <summary>
/// The real leaderboard client as if it stood on a server: the game needs the device's network to
/// reach it, every call fails while <paramref name="reachable"/> says no, and each call can be made
/// to hang for <see cref="Stall"/> whatever its cancellation says, as a hung server would.
/// </summary>
internal class RemoteBoard(IGameServicesClient real, Func<bool>? reachable = null) : IGameServicesClient
{
    public bool NeedsNetwork => true;

    public TimeSpan Stall { get; set; }

    public int ScoresSent { get; private set; }

    public string? PlayerId => real.PlayerId;

    public Task InitializeAsync(CancellationToken cancellationToken = default) => Call(() => real.InitializeAsync(cancellationToken));

    public Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default) => Call(() => real.SignInAnonymouslyAsync(cancellationToken));

    public Task<string?> GetPlayerNameAsync(CancellationToken cancellationToken = default) => Call(() => real.GetPlayerNameAsync(cancellationToken));

    public Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default) => Call(() => real.UpdatePlayerNameAsync(name, cancellationToken));

    public Task AddScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default)
    {
        ScoresSent++;
        return Call(() => real.AddScoreAsync(leaderboardId, score, cancellationToken));
    }

    public virtual Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default)
        => Call(() => real.GetScoresAsync(leaderboardId, offset, limit, cancellationToken));

    private Task Call(Func<Task> call) => Call(async () => { await call(); return 0; });

    private async Task<T> Call<T>(Func<Task<T>> call)
    {
        if (Stall > TimeSpan.Zero) await Task.Delay(Stall, CancellationToken.None);
        if (reachable is not null && !reachable()) throw new GameServicesException("Cannot reach the leaderboard server: the network is down.");
        return await call();
    }
}
