namespace Deeplight.Leaderboard.Service;

public enum LeaderboardFailure
{
    /// <summary>The request itself is wrong: a bad name, score, board id or page bound.</summary>
    InvalidInput,
    /// <summary>No valid session token came with a call that needs one.</summary>
    Unauthorized,
    /// <summary>The request body is not JSON.</summary>
    UnsupportedMediaType,
}

/// <summary>A request the leaderboard refuses; the message is meant for the player's log.</summary>
public sealed class LeaderboardException(LeaderboardFailure failure, string message) : Exception(message)
{
    public LeaderboardFailure Failure { get; } = failure;

    public static LeaderboardException Invalid(string message) => new(LeaderboardFailure.InvalidInput, message);
}
