namespace Deeplight.Game.Scripts.Data;

/// <summary>One row of the online leaderboard as the game shows it.</summary>
public sealed class LeaderboardEntry
{
    /// <summary>Place on the board, counted from 1.</summary>
    public int rank;
    public string? playerName;
    public int score;
    public int iteration;
    public string? metadata;
    public bool isCurrentPlayer;
    public int stars;
}
