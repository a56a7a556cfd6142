using Deeplight.Engine.Online;

namespace Deeplight.Game.Tests.Submission;

/// <summary>
/// The real leaderboard client with a hand on its reads: while <see cref="Holding"/>, a read of the
/// board waits until <see cref="Release"/>, so a test can act while a read or a submission (which reads the names first) is on its way.
/// </summary>
internal sealed class HeldReads(IGameServicesClient real) : IGameServicesClient
{
    private TaskCompletionSource gate = NewGate();

    public bool Holding { get; set; }

    public int Reads { get; private set; }

    public void Release()
    {
        gate.TrySetResult();
        gate = NewGate();
    }

    public string? PlayerId => real.PlayerId;

    public Task InitializeAsync(CancellationToken cancellationToken = default) => real.InitializeAsync(cancellationToken);

    public Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default) => real.SignInAnonymouslyAsync(cancellationToken);

    public Task<string?> GetPlayerNameAsync(CancellationToken cancellationToken = default) => real.GetPlayerNameAsync(cancellationToken);

    public Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default) => real.UpdatePlayerNameAsync(name, cancellationToken);

    public Task AddScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default) => real.AddScoreAsync(leaderboardId, score, cancellationToken);

    public async Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default)
    {
        Reads++;
        if (Holding) await gate.Task;
        return await real.GetScoresAsync(leaderboardId, offset, limit, cancellationToken);
    }

    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.None);
}
