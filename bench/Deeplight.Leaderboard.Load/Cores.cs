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

    /// <summary>
    /// Keeps every thread of this process to these cores, and the threads it starts after. On Linux
    /// a process's affinity is each thread's own, so each thread is pinned in turn.
    /// </summary>
    public static void PinThisProcess(IEnumerable<int> cores)
    {
        if (!OperatingSystem.IsLinux())
        {
            Pin(Process.GetCurrentProcess(), cores);
            return;
        }
        ulong mask = Mask(cores);
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(task), out int thread)) _ = SetAffinity(thread, sizeof(ulong), ref mask); // a thread that has ended meanwhile is no matter
    }

    /// <summary>Keeps the calling thread to these cores; a process it starts inherits them from its first instruction.</summary>
    public static void PinThisThread(IEnumerable<int> cores)
    {
        if (!OperatingSystem.IsLinux()) return;
        ulong mask = Mask(cores);
        if (SetAffinity(0, sizeof(ulong), ref mask) != 0) throw new InvalidOperationException($"Could not pin this thread to cores {Describe(cores.ToList())}.");
    }

    private static ulong Mask(IEnumerable<int> cores) => cores.Aggregate(0UL, (mask, core) => mask | (1UL << core));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static extern int SetAffinity(int thread, nint maskBytes, ref ulong mask);

    public static string Describe(IReadOnlyCollection<int> cores) => string.Join(",", cores);
}
