/*
 * Assembles the endless run in dependency order: the world yields the state object that the panels
 * need, and the upgrade panel needs both those panels and the enemies.
 */
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Content.Upgrades;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Game": one endless run of timer phases and boss fights.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        // Stays first because it makes the state holder before anything else, and waking follows
        // that order.
        var state = SceneParts.GameWorld();
        var enemies = EnemyContent.CreateGameEnemies();
        var ui = SceneParts.GamePanels(state, tutorial: false);
        UpgradeContent.CreatePanel(ui, enemies);
        UpgradeContent.CreateIterationLabel(ui.Hud.Transform);
        ScoreSubmitPanel.Create(ui);
    }
}
