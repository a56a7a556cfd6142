namespace Deeplight.Engine.Online;

/// <summary>
/// The online game services: anonymous sign-in, the player's name and the leaderboards.
/// Every call is asynchronous, fails with a <see cref="GameServicesException"/> carrying a message,
/// and gives up after the client's request time-out. Continuations of the caller's awaits come back
/// on the caller's synchronisation context (the engine's main thread).
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Must complete before any other call.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>Signs this device in; the same device keeps the same player id.</summary>
    Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default);

    /// <summary>Whether the services are reached over the device's network; a board on this machine is not.</summary>
    bool NeedsNetwork => true;

    /// <summary>The signed-in player's id; null before sign-in.</summary>
    string? PlayerId { get; }

    /// <summary>The name the services keep for the player, or null when none was set.</summary>
    Task<string?> GetPlayerNameAsync(CancellationToken cancellationToken = default);

    /// <summary>Renames the player; returns the name as the services store it.</summary>
    Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default);

    /// <summary>Adds a score; the board keeps each player's best.</summary>
    Task AddScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default);

    Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default);
}
