namespace Deeplight.Engine.Online;

/// <summary>One row of a page of scores. Rank counts from 0.</summary>
public sealed record ScoreRow(string PlayerId, string? PlayerName, int Rank, double Score, string? Metadata);

/// <summary>A page of scores in leaderboard order, with the number of rows the whole board holds.</summary>
public sealed record ScorePage(IReadOnlyList<ScoreRow> Results, int Offset, int Limit, int Total);
