using Deeplight.Game.Content.Configs;
using Deeplight.Game.Content.Lens;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Content.Visuals;

namespace Deeplight.Game.Content.Scenes;

/// <summary>Pieces that several scenes are built from.</summary>
public static class SceneParts
{
    /// <summary>
    /// The world camera: 7 units above and below the lens, coloured by the palette; a window taller
    /// than 16:9 shows more water above and below rather than cutting off the lamp and the boss.
    /// </summary>
    public static GameObject MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        go.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 7f;
            c.MinimumHalfWidth = 7f * 16f / 9f;
        });
        go.AddComponent<MainColorSetter>(s => s.isCamera = true);
        return go;
    }

    /// <summary>
    /// The palette service. Every scene carries one so any scene can be opened first; the one
    /// created first lives on and later copies remove themselves.
    /// </summary>
    public static GameObject PaletteService()
    {
        var go = new GameObject("ColorPaletteManager");
        go.AddComponent<ColorPaletteManager>(m =>
        {
            m.palettes = [Palettes.Abyss()];
            m.currentPaletteIndex = 0;
        });
        return go;
    }

    /// <summary>
    /// The persistent scene switcher. Like the palette service it sits in every scene so any of
    /// them can be opened first; later copies remove themselves and the first keeps its memory.
    /// </summary>
    public static GameObject SceneSwitcher()
    {
        var go = new GameObject("GameSceneManagerWrapper");
        go.AddComponent<GameSceneManagerWrapper>();
        return go;
    }

    /// <summary>The state holder of a game scene; made first so it is the first to wake.</summary>
    public static GameObject GameState()
    {
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>(m => m.originalConfig = GameConfigs.GameData);
        return go;
    }

    public static GameObject Backdrop() => SeaBackdrop.Create();

    /// <summary>
    /// What every game scene starts with, in waking order: the state holder first, the services,
    /// the camera and the sea, the lens with its optics, the light and the lens health.
    /// </summary>
    public static GameObject GameWorld()
    {
        var state = GameState();
        PaletteService();
        SceneSwitcher();
        MainCamera();
        Backdrop();
        LightContent.AddLensOptics(LensContent.Create());
        LightContent.CreateLightSource();
        LightContent.CreateLensHealth();
        return state;
    }

    /// <summary>The in-game panels with the lens health bar in their heads-up display.</summary>
    public static InGameUi GamePanels(GameObject state, bool tutorial)
    {
        var ui = InGamePanels.Create(state, tutorial);
        LightContent.CreateHealthBar(ui.Hud.Transform);
        return ui;
    }

    /// <summary>A large caption in the world, for titles.</summary>
    public static GameObject Caption(string name, string text, Vector2 position, float size, Color color, int sortingOrder = SortingOrders.Effects)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Custom;
            r.Color = color;
            r.SortingOrder = sortingOrder;
            r.Drawing = (ctx, t, tint) => ctx.Text(text, t.Position, size, tint);
        });
        return go;
    }
}
