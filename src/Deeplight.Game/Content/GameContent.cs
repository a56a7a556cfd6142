using Deeplight.Game.Content.Scenes;

namespace Deeplight.Game.Content;

/// <summary>Registers the game's scenes with a runtime. "Menu" is the first scene.</summary>
public static class GameContent
{
    public const string FirstScene = MenuScene.Name;

    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(MenuScene.Name, MenuScene.Build);
        runtime.RegisterScene(GameScene.Name, GameScene.Build);
        runtime.RegisterScene(TutorialScene.Name, TutorialScene.Build);
        runtime.RegisterScene(LeaderboardScene.Name, LeaderboardScene.Build);
    }
}
