/*
 * Holds the limits for credentials, board ids, scores and pages, with the checks that enforce
 * them. LeaderboardService calls a check before passing the value to the store; a check returns
 * when the value is fine and throws an InvalidInput LeaderboardException otherwise. The endpoints
 * reuse the page rules' texts for numbers that do not parse.
 */
using System.Text.RegularExpressions;

namespace Deeplight.Leaderboard.Service;

/// <summary>The bounds every input to the leaderboard is held to.</summary>
public static partial class LeaderboardLimits
{
    /// <summary>
    /// Also the page size the HTTP API uses when a request names none.
    /// </summary>
    public const int MaxPageLimit = 100;
    /// <summary>Pages start within the top 1,100 places: a deeper offset would cost every reader a long walk of the board.</summary>
    public const int MaxOffset = 1_000;
    public const int MinCredentialLength = 16;
    public const int MaxCredentialLength = 256;
    public const int MaxBoardIdLength = 64;

    public static void CheckCredential(string? credential)
    {
        if (string.IsNullOrEmpty(credential)) throw LeaderboardException.Invalid("A device credential is required.");
        if (credential.Length is < MinCredentialLength or > MaxCredentialLength || !UrlSafe().IsMatch(credential))
            throw LeaderboardException.Invalid($"The device credential must be {MinCredentialLength} to {MaxCredentialLength} URL-safe characters.");
    }

    public static void CheckBoardId(string? leaderboardId)
    {
        if (string.IsNullOrEmpty(leaderboardId) || leaderboardId.Length > MaxBoardIdLength || !UrlSafe().IsMatch(leaderboardId))
            throw LeaderboardException.Invalid($"The leaderboard id must be 1 to {MaxBoardIdLength} letters, digits, '_' or '-'.");
    }

    /// <summary>A score must be a whole, non-negative number that fits in 32 bits.</summary>
    public static int CheckScore(double? score)
    {
        if (score is not { } value) throw LeaderboardException.Invalid("A score is required.");
        // NaN and the infinities are refused here, before the comparisons below; 12.5 fails
        // because its floor is 12.
        if (!double.IsFinite(value) || value != Math.Floor(value)) throw LeaderboardException.Invalid("The score must be a whole number.");
        if (value < 0) throw LeaderboardException.Invalid("The score cannot be negative.");
        // A double holds int.MaxValue exactly, so 2147483647 passes, 2147483648 does not, and the
        // cast below loses nothing.
        if (value > int.MaxValue) throw LeaderboardException.Invalid($"The score cannot exceed {int.MaxValue}.");
        return (int)value;
    }

    /// <summary>
    /// Shared with the endpoints, so unparsable and out-of-range offsets get the same message.
    /// </summary>
    public static readonly string OffsetRule = $"The offset must be a whole number from 0 to {MaxOffset}.";
    public static readonly string LimitRule = $"The limit must be a whole number from 1 to {MaxPageLimit}.";

    public static void CheckPage(int offset, int limit)
    {
        if (offset is < 0 or > MaxOffset) throw LeaderboardException.Invalid(OffsetRule);
        if (limit is < 1 or > MaxPageLimit) throw LeaderboardException.Invalid(LimitRule);
    }

    /// <summary>
    /// \z matches only at the very end, whereas $ would also accept a trailing newline, as in
    /// "abc\n".
    /// </summary>
    [GeneratedRegex(@"\A[A-Za-z0-9_\-]+\z")]
    private static partial Regex UrlSafe();
}
