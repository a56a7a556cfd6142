using System.Diagnostics;

namespace Deeplight.Leaderboard.Load;

/// <summary>The cores a process may run on (affinity masks on Linux and Windows, up to 64 cores).</summary>
internal static class Cores
{
    public static List<int> OfThisProcess()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return Enumerable.Range(0, Environment.ProcessorCount).ToList();
        long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        return Enumerable.Range(0, 64).Where(core => (mask & (1L << core)) != 0).ToList();
    }

    /// <summary>Keeps the process to these cores, where the system lets a process be pinned.</summary>
    public static void Pin(Process process, IEnumerable<int> cores)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            process.ProcessorAffinity = (IntPtr)cores.Aggregate(0L, (mask, core) => mask | (1L << core));
    }

    public static string Describe(IReadOnlyCollection<int> cores) => string.Join(",", cores);
}
