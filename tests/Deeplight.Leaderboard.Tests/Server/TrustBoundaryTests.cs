using System.Reflection;
using Deeplight.Leaderboard.Server;

namespace Deeplight.Leaderboard.Tests.Server;

/// <summary>The server ships the leaderboard alone: nothing it loads, directly or through the store, is the game's engine.</summary>
public sealed class TrustBoundaryTests
{
    [Fact]
    public void TheServerReachesNoEngineAssembly()
    {
        var seen = new HashSet<string>();
        var pending = new Queue<AssemblyName>([typeof(LeaderboardServer).Assembly.GetName()]);
        while (pending.Count > 0)
        {
            var name = pending.Dequeue();
            if (!name.Name!.StartsWith("Deeplight", StringComparison.Ordinal) || !seen.Add(name.Name)) continue;
            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies()) pending.Enqueue(reference);
        }

        Assert.Equal(["Deeplight.Leaderboard", "Deeplight.Leaderboard.Server"], seen.Order());
    }
}
