using BenchmarkDotNet.Attributes;
using Deeplight.Engine.Hosting;

namespace Deeplight.Benchmarks;

/// <summary>One frame of the engine on the headless backend with 1,000 objects that each run a per-frame step.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private TestHost host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(runtime => FrameLoopScene.Register(runtime, Objects));
        host.LoadScene(FrameLoopScene.Name);
        host.Step(10);
    }

    [Benchmark(Description = "frame")]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
