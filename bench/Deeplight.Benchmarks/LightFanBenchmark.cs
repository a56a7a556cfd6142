using BenchmarkDotNet.Attributes;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Game.Scripts.Light;

namespace Deeplight.Benchmarks;

/// <summary>
/// One rebuild of the ray fan: every ray given back and traced anew. Default: 100 rays, a
/// 64-facet lens, 40 enemy circles. Stress: 500 rays that each make all 10 casts, 128 facets, 50 circles.
/// </summary>
[MemoryDiagnoser]
public class LightFanBenchmark
{
    private TestHost host = null!;
    private LightSource source = null!;

    [Params("default", "stress")]
    public string Case { get; set; } = "default";

    [GlobalSetup]
    public void Setup()
    {
        bool stress = Case == "stress";
        host = new TestHost(runtime => LightFanScene.Register(runtime, stress ? 500 : 100, stress ? 128 : 64, stress ? 50 : 40, stress));
        host.LoadScene(LightFanScene.Name);
        host.Step(3);
        source = EngineObject.FindFirstObjectByType<LightSource>()!;
        source.UpdateLightRays();
    }

    [Benchmark(Description = "fan rebuild")]
    public void Rebuild() => source.UpdateLightRays();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
