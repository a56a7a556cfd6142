namespace Deeplight.Leaderboard.Store;

/// <summary>
/// How many scores each board holds per score range, at three widths: 2^8, 2^16 and 2^24. Kept
/// in the table score_counts by triggers on scores, so a place is a sum of at most a few hundred
/// counts plus the rows of one narrow range, never a walk of the whole board.
/// </summary>
internal static class ScoreBuckets
{
    /// <summary>The width of each level's buckets as a shift, narrowest first; level numbers start at 1.</summary>
    private static readonly int[] Shifts = [8, 16, 24];

    /// <summary>Written to the file's user_version once its counts follow this layout.</summary>
    public const int LayoutVersion = 2;

    private static IEnumerable<(int Level, int Shift)> Levels => Shifts.Select((shift, i) => (i + 1, shift));

    /// <summary>Drops any older counts and their triggers, then counts the scores afresh.</summary>
    public static readonly string Rebuild = $"""
        DROP TRIGGER IF EXISTS score_counted;
        DROP TRIGGER IF EXISTS score_recounted;
        DELETE FROM score_counts;
        CREATE TRIGGER score_counted AFTER INSERT ON scores BEGIN
        {string.Concat(Levels.Select(l => $"""
                INSERT INTO score_counts VALUES (NEW.leaderboard_id, {l.Level}, NEW.score >> {l.Shift}, 1)
                    ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = n + 1;

            """))}
        END;
        CREATE TRIGGER score_recounted AFTER UPDATE OF score ON scores WHEN NEW.score <> OLD.score BEGIN
        {string.Concat(Levels.Select(l => $"""
                UPDATE score_counts SET n = n - 1
                    WHERE leaderboard_id = OLD.leaderboard_id AND level = {l.Level} AND bucket = OLD.score >> {l.Shift}
                    AND (OLD.score >> {l.Shift}) <> (NEW.score >> {l.Shift});
                INSERT INTO score_counts SELECT NEW.leaderboard_id, {l.Level}, NEW.score >> {l.Shift}, 1
                    WHERE (OLD.score >> {l.Shift}) <> (NEW.score >> {l.Shift})
                    ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = n + 1;

            """))}
        END;
        {string.Concat(Levels.Select(l => $"""
            INSERT INTO score_counts (leaderboard_id, level, bucket, n)
                SELECT leaderboard_id, {l.Level}, score >> {l.Shift}, COUNT(*) FROM scores GROUP BY leaderboard_id, score >> {l.Shift};

            """))}
        PRAGMA user_version = {LayoutVersion};
        """;

    /// <summary>
    /// The place (from 0) of score $score reached at sequence $seq on board $board: the counts of the
    /// buckets above it at each level within the next wider bucket, then the rows above it in its
    /// narrowest bucket and the equal scores reached before it, all through indexes.
    /// </summary>
    public static readonly string PlaceQuery = $"""
        SELECT {string.Concat(Levels.Select(l => l.Level == Shifts.Length
                ? $"(SELECT IFNULL(SUM(n), 0) FROM score_counts WHERE leaderboard_id = $board AND level = {l.Level} AND bucket > $score >> {l.Shift})\n     + "
                : $"(SELECT IFNULL(SUM(n), 0) FROM score_counts WHERE leaderboard_id = $board AND level = {l.Level} AND bucket > $score >> {l.Shift}"
                  + $" AND bucket < ((($score >> {Shifts[l.Level]}) + 1) << {Shifts[l.Level] - l.Shift}))\n     + "))}(SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board AND score > $score AND score < ((($score >> {Shifts[0]}) + 1) << {Shifts[0]}))
             + (SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board AND score = $score AND seq < $seq)
        """;

    /// <summary>How many scores board $board holds: the sum of its widest counts.</summary>
    public static readonly string TotalQuery = $"SELECT IFNULL(SUM(n), 0) FROM score_counts WHERE leaderboard_id = $board AND level = {Shifts.Length}";
}
