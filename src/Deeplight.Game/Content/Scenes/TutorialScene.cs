using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Content.Lens;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Content.UI;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Tutorial": the game with stationary targets and hints that follow the points scored.</summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Build()
    {
        var state = SceneParts.GameState();
        SceneParts.PaletteService();
        SceneParts.SceneSwitcher();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        LightContent.AddLensOptics(LensContent.Create());
        LightContent.CreateLightSource();
        LightContent.CreateLensHealth();
        EnemyContent.CreateTutorialEnemies();
        var ui = InGamePanels.Create(state, tutorial: true);
        LightContent.CreateHealthBar(ui.Hud.transform);
        TutorialUi.Create();
    }
}
