using BenchmarkDotNet.Attributes;
using Deeplight.Engine.Hosting;

namespace Deeplight.Benchmarks;

/// <summary>One whole frame of the Game scene (every step, the draw list built, no painting) with 100 rays.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private TestHost host = null!;

    [Params(50, 200)]
    public int Enemies { get; set; }

    [Params(100)]
    public int Rays { get; set; }

    [GlobalSetup]
    public void Setup() => host = GameFrameScene.Start(Enemies, Rays);

    [Benchmark(Description = "game frame")]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => GameFrameScene.Stop(host);
}
