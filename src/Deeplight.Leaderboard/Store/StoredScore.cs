namespace Deeplight.Leaderboard.Store;

/// <summary>One player's best score on one board, with its place (counted from 0).</summary>
public sealed record StoredScore(string PlayerId, string? PlayerName, int Rank, int Score);

/// <summary>A page of a board in leaderboard order, and how many players the board holds.</summary>
public sealed record StoredPage(IReadOnlyList<StoredScore> Rows, int Total);

/// <summary>A player as the store keeps them; the name carries its discriminator.</summary>
public sealed record StoredPlayer(string Id, string? Name);
