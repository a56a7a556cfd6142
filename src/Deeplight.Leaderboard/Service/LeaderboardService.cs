using Deeplight.Leaderboard.Store;

namespace Deeplight.Leaderboard.Service;

/// <summary>A signed-in device: its stable player id and a fresh session token.</summary>
public sealed record Session(string PlayerId, string Token);

/// <summary>
/// The leaderboard's rules over its store, shared by the server and the in-process transport:
/// sign-in by device credential, writes owned by the session's player (never by anything the
/// request claims), bounded inputs, each player's best score kept.
/// </summary>
public sealed class LeaderboardService(LeaderboardStore store, TimeProvider? clock = null)
{
    /// <summary>How long a session token stays good.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);

    /// <summary>Sessions a player keeps; older ones end when a newer sign-in comes.</summary>
    public const int SessionsPerPlayer = 8;

    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    public LeaderboardStore Store { get; } = store;

    public Session SignIn(string? deviceCredential)
    {
        LeaderboardLimits.CheckCredential(deviceCredential);
        var now = clock.GetUtcNow();
        var player = Store.FindOrCreatePlayer(SecretTokens.Hash(deviceCredential!), SecretTokens.NewPlayerId(), now);
        var token = SecretTokens.NewToken();
        Store.AddSession(SecretTokens.Hash(token), player.Id, now, SessionsPerPlayer);
        return new Session(player.Id, token);
    }

    /// <summary>The player whose session this is.</summary>
    public string Authenticate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            throw new LeaderboardException(LeaderboardFailure.Unauthorized, "Sign in first: this call needs a session token.");
        return Store.FindSessionPlayer(SecretTokens.Hash(token), clock.GetUtcNow() - SessionLifetime)
            ?? throw new LeaderboardException(LeaderboardFailure.Unauthorized, "The session token is unknown or has expired; sign in again.");
    }

    public StoredPlayer GetPlayer(string? token)
    {
        var playerId = Authenticate(token);
        return Store.FindPlayer(playerId) ?? new StoredPlayer(playerId, null);
    }

    public StoredPlayer RenamePlayer(string? token, string? name)
    {
        var playerId = Authenticate(token);
        if (PlayerNameRules.Check(name) is { } problem) throw LeaderboardException.Invalid(problem);
        var stored = PlayerNameRules.WithDiscriminator(name!, playerId);
        Store.SetPlayerName(playerId, stored);
        return new StoredPlayer(playerId, stored);
    }

    public StoredScore SubmitScore(string? token, string? leaderboardId, double? score)
        => SubmitScoreAsync(token, leaderboardId, score).GetAwaiter().GetResult();

    public Task<StoredScore> SubmitScoreAsync(string? token, string? leaderboardId, double? score, CancellationToken cancellationToken = default)
    {
        var playerId = Authenticate(token);
        LeaderboardLimits.CheckBoardId(leaderboardId);
        int value = LeaderboardLimits.CheckScore(score);
        return Store.SubmitScoreAsync(leaderboardId!, playerId, value, cancellationToken);
    }

    public StoredPage ReadPage(string? leaderboardId, int offset, int limit)
    {
        LeaderboardLimits.CheckBoardId(leaderboardId);
        LeaderboardLimits.CheckPage(offset, limit);
        return Store.ReadPage(leaderboardId!, offset, limit);
    }
}
