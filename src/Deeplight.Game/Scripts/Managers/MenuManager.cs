namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The main menu panel: opens and closes it, stops scaled time while it is open, and offers the
/// operations the menu's buttons are bound to.
/// </summary>
public sealed class MenuManager : Component
{
    // Panels
    /// <summary>True: the scene starts with the panel open (and the menu music); false: closed.</summary>
    public bool activeOnStart;
    public GameObject? mainMenuPanel;

    protected override void Start()
    {
        if (activeOnStart) OpenMenu();
        else Close();
    }

    public void OpenMenu()
    {
        mainMenuPanel!.SetActive(true);
        Time.TimeScale = 0f;
        EventBus.TriggerMenuOpen(true);
    }

    public void Close()
    {
        mainMenuPanel!.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void PlayGame()
    {
        Time.TimeScale = 1f;
        GameSceneManagerWrapper.Instance!.StartGame();
    }

    public void PlayTutorial()
    {
        Time.TimeScale = 1f;
        GameSceneManagerWrapper.Instance!.StartTutorial();
    }

    public void ShowLeaderboard() => GameSceneManagerWrapper.Instance!.OpenLeaderboard();

    public void MainMenu() => GameSceneManagerWrapper.Instance!.OpenMenu();

    /// <summary>Reloads the scene straight through the scene loader, so the previous scene is not recorded.</summary>
    public void Restart() => GameSceneManager.ReloadCurrentScene();

    public bool IsActive() => mainMenuPanel != null && mainMenuPanel.ActiveSelf;

    public void Exit() => Application.Quit();
}
