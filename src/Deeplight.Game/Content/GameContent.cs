using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Game.Content;

/// <summary>Registers the game's scenes with a runtime. "Menu" is the first scene.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime) => runtime.RegisterScene("Menu", BuildMenu);

    private static void BuildMenu()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.orthographicSize = 7f;
            c.backgroundColor = Color.FromHex("#0A1E3C");
        });

        var light = new GameObject("Light");
        light.transform.position = new Vector2(-4f, -1f);
        light.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Circle;
            s.size = new Vector2(1.5f, 1.5f);
            s.color = Color.FromHex("#2E7D8C");
        });

        var title = new GameObject("Title");
        title.transform.position = new Vector2(0f, 3.2f);
        title.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Custom;
            s.color = Color.FromHex("#FFE38A");
            s.drawing = (ctx, t, tint) => ctx.Text("Deeplight", t.position, 1.6f, tint);
        });
    }
}
