using System.Diagnostics;
using System.Globalization;

namespace Deeplight.Benchmarks;

/// <summary>
/// How the Game scene's frame logic grows with the ray count and the enemy count: the mean of
/// many timed frames for each pair (the fan's rebuilds, every sixth frame, included), printed
/// as a table (milliseconds per frame).
/// Run: dotnet run -c Release --project bench/Deeplight.Benchmarks -- growth
/// </summary>
public static class GrowthTable
{
    private static readonly int[] RayCounts = [25, 50, 100, 200, 400, 800];
    private static readonly int[] EnemyCounts = [10, 25, 50, 100, 200];
    private const int TimedFrames = 120;
    private const double WarmUpSeconds = 10;

    public static void Print(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        WarmUp();
        output.WriteLine("Game scene frame logic, mean ms per frame (rows: rays, columns: walkers)");
        output.Write("rays \\ walkers");
        foreach (int e in EnemyCounts) output.Write(string.Format(inv, "{0,9}", e));
        output.WriteLine();
        foreach (int rays in RayCounts)
        {
            output.Write(string.Format(inv, "{0,14}", rays));
            foreach (int enemies in EnemyCounts) output.Write(string.Format(inv, "{0,9:0.000}", MeanFrameMs(enemies, rays)));
            output.WriteLine();
        }
    }

    /// <summary>
    /// Untimed frames first, so the first cells pay neither for compiling the frame's code nor
    /// for the music synthesized in the background at start-up (on a pinned core they share it).
    /// </summary>
    private static void WarmUp()
    {
        var host = GameFrameScene.Start(EnemyCounts[0], RayCounts[0]);
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < WarmUpSeconds) host.Step();
        }
        finally { GameFrameScene.Stop(host); }
    }

    private static double MeanFrameMs(int enemies, int rays)
    {
        var host = GameFrameScene.Start(enemies, rays);
        try
        {
            host.Step(30);
            var times = new double[TimedFrames];
            for (int i = 0; i < TimedFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return times.Average();
        }
        finally { GameFrameScene.Stop(host); }
    }
}
