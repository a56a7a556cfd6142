using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Rendering;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Configs;
using Deeplight.Game.Content.Lens;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;

namespace Deeplight.Benchmarks;

/// <summary>
/// One frame of the lens under the player's hand: the pointer held and moving, so every frame
/// runs the hover pick, the drag (or ring) step, both constraint passes and the rebuild of the
/// fill and the edge collider. In steady state it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LensFrameBenchmark
{
    public enum Gesture { PointDrag, FreeDrag, Ring }

    private TestHost host = null!;
    private Vector2 a, b;
    private bool flip;

    [Params(Gesture.PointDrag, Gesture.FreeDrag, Gesture.Ring)]
    public Gesture Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(runtime => runtime.RegisterScene("LensBench", Build));
        host.LoadScene("LensBench");
        (Vector2 press, a, b) = Mode switch
        {
            Gesture.Ring => (new Vector2(2.25f, 0), new Vector2(0, 2.25f), new Vector2(-2.25f, 0.5f)),
            Gesture.FreeDrag => (new Vector2(1, 0), new Vector2(1.8f, 0.4f), new Vector2(1.2f, -0.3f)),
            _ => (new Vector2(0, 1), new Vector2(0.3f, 1.6f), new Vector2(-0.3f, 1.2f)),
        };
        host.PointerDownWorld(press);
        host.Step(60);
    }

    private void Build()
    {
        new GameObject("GameManager").AddComponent<GameManager>(m => m.originalConfig = GameConfigs.GameData);
        new GameObject("ColorPaletteManager").AddComponent<ColorPaletteManager>(m => m.palettes = [Palettes.Abyss()]);
        new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>(c => c.OrthographicSize = 7f);
        var lens = LensContent.Create();
        lens.GetComponent<LensShape>()!.enablePointRotationControl = Mode == Gesture.PointDrag;
    }

    [Benchmark(Description = "lens frame")]
    public void Frame()
    {
        flip = !flip;
        host.PointerMoveWorld(flip ? a : b);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        EventBus.ClearAllSubscriptions();
    }
}
