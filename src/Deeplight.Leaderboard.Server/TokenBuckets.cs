namespace Deeplight.Leaderboard.Server;

/// <summary>
/// One token bucket per key (a client address or a session token) on the given clock: a key may
/// spend <c>burst</c> requests at once and earns <c>perSecond</c> more each second (a fraction for
/// slow buckets such as sign-ins per minute), up to the burst.
/// </summary>
public sealed class TokenBuckets(TimeProvider clock, int burst, double perSecond)
{
    // Past this many keys, buckets that have refilled are dropped: a full bucket is the same as none.
    private const int PruneAbove = 10_000;

    private readonly int burst = Math.Max(1, burst);
    private readonly double perSecond = perSecond > 0 ? perSecond : 1;
    private readonly Dictionary<string, (double Tokens, long Stamp)> buckets = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Spends one token of the key's bucket; when it is empty, says how long until the next one.</summary>
    public bool TryTake(string key, out TimeSpan retryAfter)
    {
        long now = clock.GetTimestamp();
        lock (gate)
        {
            if (buckets.Count > PruneAbove) Prune(now);
            double tokens = buckets.TryGetValue(key, out var kept) ? Refilled(kept, now) : burst;
            bool taken = tokens >= 1;
            if (taken) tokens -= 1;
            buckets[key] = (tokens, now);
            retryAfter = taken ? TimeSpan.Zero : TimeSpan.FromSeconds((1 - tokens) / perSecond);
            return taken;
        }
    }

    private double Refilled((double Tokens, long Stamp) bucket, long now)
        => Math.Min(burst, bucket.Tokens + clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds * perSecond);

    private void Prune(long now)
    {
        foreach (var (key, bucket) in buckets)
            if (Refilled(bucket, now) >= burst) buckets.Remove(key);
    }
}
