/*
 * Passes scene names to the engine's SceneManager and, for the game, the tutorial and the menu,
 * raises the menu event after asking for the load. Opening the leaderboard and reloading only
 * load, leaving the time scale and the event alone.
 */
namespace Deeplight.Game.Scripts.Managers;

/// <summary>Loads the game's four scenes by name and tells the audio whether a menu or a game is coming.</summary>
public static class GameSceneManager
{
    public const string GameScene = "Game";
    public const string TutorialScene = "Tutorial";
    public const string MenuScene = "Menu";
    public const string LeaderboardScene = "Leaderboard";

    public static string GetCurrentSceneName() => SceneManager.ActiveSceneName;

    public static void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    public static void StartGame()
    {
        // MenuManager.OpenMenu stops time by setting this scale to 0, so without the reset a game
        // could begin frozen.
        Time.TimeScale = 1f;
        LoadScene(GameScene);
        EventBus.TriggerMenuOpen(false);
    }

    public static void StartTutorial()
    {
        Time.TimeScale = 1f;
        LoadScene(TutorialScene);
        EventBus.TriggerMenuOpen(false);
    }

    public static void OpenMenu()
    {
        LoadScene(MenuScene);
        EventBus.TriggerMenuOpen(true);
    }

    public static void OpenLeaderboard() => LoadScene(LeaderboardScene);

    public static void ReloadCurrentScene() => LoadScene(GetCurrentSceneName());
}
