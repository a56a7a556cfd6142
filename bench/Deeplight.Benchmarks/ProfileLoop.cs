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
    public static void Run(string operation, double seconds, TextWriter output)
    {
        var (step, cleanup) = Prepare(operation);
        try
        {
            for (int i = 0; i < 500; i++) step();
            long count = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                step();
                count++;
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0} us per operation over {2}", operation, clock.Elapsed.TotalMicroseconds / count, count));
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
