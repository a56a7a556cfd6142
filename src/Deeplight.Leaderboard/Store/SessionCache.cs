using System.Collections.Concurrent;

namespace Deeplight.Leaderboard.Store;

/// <summary>
/// Sessions already read from the file, so a signed-in player's requests do not each wait for a
/// read. Sessions change only through the store: a sign-in that drops a player's older sessions
/// forgets all of that player's cached ones, and a read that raced with it is not remembered.
/// </summary>
internal sealed class SessionCache
{
    private const int Capacity = 100_000;

    private readonly ConcurrentDictionary<string, (string PlayerId, long IssuedAt)> known = new();
    private long generation;

    /// <summary>Taken before reading a session from the file; hand it back to <see cref="Remember"/>.</summary>
    public long Generation => Interlocked.Read(ref generation);

    public bool TryGet(byte[] tokenHash, out (string PlayerId, long IssuedAt) session)
        => known.TryGetValue(Convert.ToHexString(tokenHash), out session);

    public void Remember(byte[] tokenHash, string playerId, long issuedAt, long readInGeneration)
    {
        if (known.Count >= Capacity) known.Clear();
        known[Convert.ToHexString(tokenHash)] = (playerId, issuedAt);
        // A sign-in forgot this player's sessions while the file was read: the row may be gone.
        if (Generation != readInGeneration) Forget(playerId);
    }

    public void Forget(string playerId)
    {
        Interlocked.Increment(ref generation);
        foreach (var entry in known)
            if (entry.Value.PlayerId == playerId) known.TryRemove(entry.Key, out _);
    }
}
