namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The persistent scene switcher: every transition first records the scene being left, so the
/// leaderboard can tell where it was opened from and a control can go back.
/// </summary>
public sealed class GameSceneManagerWrapper : Component
{
    public static GameSceneManagerWrapper? Instance { get; private set; }

    private string previousSceneName = "";

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        ProcessState.Register(ResetInstance);
        DontDestroyOnLoad(GameObject);
        GetSceneName();
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        GetSceneName();
    }

    public void StartGame()
    {
        GetSceneName();
        GameSceneManager.StartGame();
    }

    public void StartTutorial()
    {
        GetSceneName();
        GameSceneManager.StartTutorial();
    }

    public void OpenMenu()
    {
        GetSceneName();
        GameSceneManager.OpenMenu();
    }

    public void OpenLeaderboard()
    {
        GetSceneName();
        GameSceneManager.OpenLeaderboard();
    }

    public void ReloadCurrentScene()
    {
        GetSceneName();
        GameSceneManager.ReloadCurrentScene();
    }

    public void LoadPreviousScene()
    {
        if (string.IsNullOrEmpty(previousSceneName))
        {
            Log.Warning("No previous scene recorded.");
            return;
        }
        GameSceneManager.LoadScene(previousSceneName);
    }

    public string GetPreviousSceneName() => previousSceneName;

    private void GetSceneName() => previousSceneName = GameSceneManager.GetCurrentSceneName();

    /// <summary>Forgets the switcher (tests start each run without one).</summary>
    internal static void ResetInstance() => Instance = null;
}
