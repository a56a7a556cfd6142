using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Content.Lens;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Content.Upgrades;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Game": one endless run of timer phases and boss fights.</summary>
public static class GameScene
{
    public const string Name = "Game";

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
        var enemies = EnemyContent.CreateGameEnemies();
        var ui = InGamePanels.Create(state, tutorial: false);
        LightContent.CreateHealthBar(ui.Hud.transform);
        UpgradeContent.CreatePanel(ui, enemies);
        UpgradeContent.CreateIterationLabel(ui.Hud.transform);
        ScoreSubmitPanel.Create(ui);
    }
}
