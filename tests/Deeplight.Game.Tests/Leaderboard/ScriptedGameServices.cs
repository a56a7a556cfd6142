/*
 * Lets tests decide how the game service answers and see what it was asked. The interface methods
 * describe themselves as a text whose first word is the operation, and Answer logs that text,
 * yields, then throws or returns.
 */
using Deeplight.Engine.Online;

namespace Deeplight.Game.Tests.Leaderboard;

/// <summary>
/// A game-services client that answers from a script: each call completes in a later frame (its
/// continuation goes through the main-thread context) and fails with the scripted message, if any.
/// </summary>
public sealed class ScriptedGameServices : IGameServicesClient
{
    public string SignedInId { get; set; } = "abcd1234efgh";
    public List<ScoreRow> Rows { get; } = [];
    /// <summary>
    /// Keyed by operation name without arguments, such as "AddScore". An entry stays in force until
    /// the test removes it.
    /// </summary>
    public Dictionary<string, string> Failures { get; } = [];
    public List<string> Calls { get; } = [];

    public string? PlayerId { get; private set; }

    public Task InitializeAsync(CancellationToken cancellationToken = default) => Answer("Initialize", 0);

    public async Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        await Answer("SignIn", 0);
        // Reached only when the sign-in succeeds, so a failed first attempt leaves PlayerId null.
        PlayerId = SignedInId;
    }

    public Task<string?> GetPlayerNameAsync(CancellationToken cancellationToken = default) => Answer<string?>("GetPlayerName", null);

    public Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default)
        => Answer($"UpdatePlayerName {name}", name + "#000000");

    public Task AddScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default)
        => Answer(FormattableString.Invariant($"AddScore {leaderboardId} {score}"), 0);

    /// <summary>
    /// Offset and limit are logged and echoed, but the page holds all rows.
    /// </summary>
    public Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default)
        => Answer($"GetScores {leaderboardId} {offset} {limit}", new ScorePage([.. Rows], offset, limit, Rows.Count));

    private async Task<T> Answer<T>(string call, T result)
    {
        // Logged before the failure check, so failed attempts are counted too.
        Calls.Add(call);
        // The rest is posted to the current synchronization context, so under the engine's context
        // it waits until a frame is run.
        await Task.Yield();
        string operation = call.Split(' ')[0];
        if (Failures.TryGetValue(operation, out var message)) throw new GameServicesException(message);
        return result;
    }
}
