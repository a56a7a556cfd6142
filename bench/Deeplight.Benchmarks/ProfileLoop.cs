using System.Diagnostics;
using System.Globalization;

namespace Deeplight.Benchmarks;

/// <summary>
/// Repeats one measured operation for a while and prints its mean, for running under a sampling
/// profiler (perf with DOTNET_PerfMapEnabled=1) where BenchmarkDotNet's child processes get in the way.
/// Run: dotnet run -c Release --project bench/Deeplight.Benchmarks -- profile fan|stress|frame50|frame200 [seconds]
/// </summary>
public static class ProfileLoop
{
    private const double WarmUpSeconds = 2;
    private const double SliceMilliseconds = 50;

    public static void Run(string operation, double seconds, TextWriter output)
    {
        var (step, cleanup) = Prepare(operation);
        try
        {
            // Long enough for the runtime to settle on its optimised code, so tier-0 time is not measured.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds) step();
            // Timed in short slices: the median slice is steadier than the mean on a shared machine.
            var slices = new List<double>();
            long count = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var slice = Stopwatch.StartNew();
                int inSlice = 0;
                while (slice.Elapsed.TotalMilliseconds < SliceMilliseconds)
                {
                    step();
                    inSlice++;
                }
                slices.Add(slice.Elapsed.TotalMicroseconds / inSlice);
                count += inSlice;
            }
            slices.Sort();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0} us per operation over {2}; of {3} slices, median {4:0.0} us, fastest {5:0.0} us", operation, clock.Elapsed.TotalMicroseconds / count, count, slices.Count, slices[slices.Count / 2], slices[0]));
        }
        finally { cleanup(); }
    }

    private static (Action step, Action cleanup) Prepare(string operation)
    {
        switch (operation)
        {
            case "fan" or "stress":
                var fan = new LightFanBenchmark { Case = operation == "fan" ? "default" : "stress" };
                fan.Setup();
                return (fan.Rebuild, fan.Cleanup);
            case "frame50" or "frame200":
                var frame = new GameFrameBenchmark { Enemies = operation == "frame50" ? 50 : 200, Rays = 100 };
                frame.Setup();
                return (frame.Frame, frame.Cleanup);
            default:
                throw new ArgumentException($"Unknown operation '{operation}': fan, stress, frame50 or frame200.", nameof(operation));
        }
    }
}
