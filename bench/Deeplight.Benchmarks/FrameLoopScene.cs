using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;

namespace Deeplight.Benchmarks;

/// <summary>
/// A busy scene for measuring the frame loop: a camera and many objects, each turning a little
/// every frame; every tenth one also draws a circle.
/// </summary>
public static class FrameLoopScene
{
    public const string Name = "FrameLoop";

    public static void Register(Runtime runtime, int objects) => runtime.RegisterScene(Name, () => Build(objects));

    private static void Build(int objects)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>(c => c.OrthographicSize = 7f);
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("Spinner");
            go.Transform.Position = new Vector2(i % 40 * 0.5f - 10f, i / 40 * 0.5f - 6f);
            go.AddComponent<Spinner>(s => s.degreesPerSecond = 30f + i % 7);
            if (i % 10 == 0) go.AddComponent<ShapeRenderer>(r => r.Size = new Vector2(0.3f, 0.3f));
        }
    }

    public sealed class Spinner : Component
    {
        public float degreesPerSecond;

        protected internal override void Update() => Transform.LocalRotation += degreesPerSecond * Time.DeltaTime;
    }
}
