using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Content.UI;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Tutorial": the game with stationary targets and hints that follow the points scored.</summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Build()
    {
        var state = SceneParts.GameWorld();
        EnemyContent.CreateTutorialEnemies();
        SceneParts.GamePanels(state, tutorial: true);
        TutorialUi.Create();
    }
}
