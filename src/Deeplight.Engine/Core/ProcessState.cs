namespace Deeplight.Engine.Core;

/// <summary>
/// What a game keeps in statics beyond one runtime: singleton instances and static event hubs.
/// Each registers how it forgets itself when it claims that state; every runtime's end runs them
/// all, so a new boot in the same process (the next test) starts clean.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> resets = [];

    /// <summary>Registers a reset; registering the same one again changes nothing.</summary>
    public static void Register(Action reset)
    {
        lock (resets)
            if (!resets.Contains(reset)) resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (resets) all = [.. resets];
        foreach (var reset in all) reset();
    }
}
