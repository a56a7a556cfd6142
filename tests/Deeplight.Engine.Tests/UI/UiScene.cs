using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.UI;

namespace Deeplight.Engine.Tests.UI;

/// <summary>A host with one scene holding a canvas; the test fills the canvas. 1280x720 is 2/3 of the reference size.</summary>
internal sealed class UiScene : IDisposable
{
    public const float Scale = 2f / 3f;

    public readonly TestHost Host;
    public Transform Canvas = null!;

    public UiScene(Action<Transform> build)
    {
        Host = new TestHost(rt => rt.RegisterScene("UI", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            Canvas = canvas.Transform;
            build(canvas.Transform);
        }));
        Host.LoadScene("UI");
    }

    /// <summary>A widget object centred on the canvas at a reference-unit offset.</summary>
    public static GameObject Widget(Transform parent, string name, Vector2 size, Vector2 offset = default)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r => r.Center(size, offset));
        return go;
    }

    /// <summary>The screen point of a reference-unit offset from the canvas centre.</summary>
    public static Vector2 At(Vector2 offset) => new Vector2(640, 360) + offset * Scale;

    public void Click(Vector2 screen)
    {
        Host.PointerMove(screen);
        Host.Step();
        Host.Click(screen);
        Host.Step(2);
    }

    public void Key(Key key)
    {
        Host.TapKey(key);
        Host.Step(2);
    }

    public DrawCommand DrawnBy(GameObject owner, DrawKind kind)
    {
        foreach (var c in Host.DrawList.Commands)
            if (c.Kind == kind && ReferenceEquals(c.Owner, owner)) return c;
        throw new Xunit.Sdk.XunitException($"'{owner.Name}' drew no {kind}.");
    }

    public void Dispose() => Host.Dispose();
}
