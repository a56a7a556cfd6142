using Deeplight.Engine.Online;

namespace Deeplight.Game.Tests.Submission;

/// <summary>
/// The real leaderboard client with a hand on its reads: while <see cref="Holding"/>, a read of the
/// board waits until <see cref="Release"/>, so a test can act while a read or a submission (which reads the names first) is on its way.
/// </summary>
internal sealed class HeldReads(IGameServicesClient real) : RemoteBoard(real)
{
    private TaskCompletionSource gate = NewGate();

    public bool Holding { get; set; }

    public int Reads { get; private set; }

    public void Release()
    {
        gate.TrySetResult();
        gate = NewGate();
    }

    public override async Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default)
    {
        Reads++;
        if (Holding) await gate.Task;
        return await base.GetScoresAsync(leaderboardId, offset, limit, cancellationToken);
    }

    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.None);
}
