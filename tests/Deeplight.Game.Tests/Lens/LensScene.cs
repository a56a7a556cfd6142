using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Rendering;
using Deeplight.Game.Content.Lens;
using Deeplight.Game.Content.Scenes;
using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Tests.Lens;

/// <summary>
/// A scene with the palette, the game state and the designer's lens, seen by a camera with 64
/// pixels to the world unit so that pointer positions convert exactly. The area rule is off
/// unless a test turns it on, so drags can be checked point by point.
/// </summary>
internal sealed class LensScene : IDisposable
{
    private const string SceneName = "LensTest";

    private LensScene(TestHost host, GameObject lens)
    {
        Host = host;
        Lens = lens;
    }

    public TestHost Host { get; }
    public GameObject Lens { get; }
    public LensShape Shape => Lens.GetComponent<LensShape>()!;
    public LensVisualizer Visualizer => Lens.GetComponent<LensVisualizer>()!;
    public LensConstraints Constraints => Lens.GetComponent<LensConstraints>()!;
    public SplineShapeRenderer Renderer => Lens.GetComponent<SplineShapeRenderer>()!;
    public Vector2[] Points => Shape.GetControlPoints();
    public float Angle => Lens.Transform.LocalRotation;

    public static LensScene Open(Action<GameObject>? configure = null, Vector2? position = null)
    {
        GameObject? lens = null;
        var host = new TestHost(rt => rt.RegisterScene(SceneName, () =>
        {
            SceneParts.GameState();
            SceneParts.PaletteService();
            // Exactly 64 pixels a unit, whatever the game's camera keeps in view.
            var camera = SceneParts.MainCamera().GetComponent<Camera>()!;
            camera.OrthographicSize = 720f / 2f / 64f;
            camera.MinimumHalfWidth = 0f;
            lens = LensContent.Create(position ?? Vector2.Zero);
            lens.GetComponent<LensConstraints>()!.areaConstraint = false;
            configure?.Invoke(lens);
        }));
        host.LoadScene(SceneName);
        return new LensScene(host, lens!);
    }

    public Vector2 WorldPoint(int index) => Lens.Transform.TransformPoint(Points[index]);

    public void Press(Vector2 world)
    {
        Host.PointerDownWorld(world);
        Host.Step();
    }

    public void MoveTo(Vector2 world)
    {
        Host.PointerMoveWorld(world);
        Host.Step();
    }

    public void Release(Vector2 world)
    {
        Host.PointerUpWorld(world);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
