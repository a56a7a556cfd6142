/*
 * Drives a run by listening to EventBus: a start event makes the game active, a boss's end raises
 * the iteration and pauses for an upgrade, the choice resumes play, and a destroyed lens ends the
 * run. Awake subscribes and makes the run-time config; Start then announces that the game is open.
 * The active and paused flags decide which pause requests count, and the pause methods keep
 * Time.TimeScale in step with the paused flag.
 */
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The game state holder of a game or tutorial scene: running and paused flags, the bosses
/// beaten, and the tuning with its run-time copy. It pauses through the global time scale.
/// Its start step runs after every other component's (the in-game panels must hide their panels
/// before it raises <c>OnGameOpen</c>, or the countdown they then show would be hidden again).
/// </summary>
[ExecutionOrder(100)]
public class GameManager : Component, IGameState
{
    public static GameManager? Instance { get; private set; }

    public GameDataConfig? originalConfig;
    /// <summary>
    /// Other components, such as LightSource, read their tuning here. It is reset from
    /// originalConfig when a run ends or restarts.
    /// </summary>
    public RuntimeGameData? config;

    // Dependencies
    internal ScoreSystem? scoreSystem;
    /// <summary>
    /// EndGame reads both this and the score system without a null check, so both must be set
    /// before an active game ends.
    /// </summary>
    internal GameTimer? gameTimer;

    private bool gameActive;
    private bool gamePaused;
    private int iteration;

    // Escape must not resume time behind the upgrade offer or the game-over panel.
    private bool upgradeOffered;
    private bool gameOverShown;

    public virtual bool IsActive => gameActive;

    public bool IsPaused => gamePaused;

    public virtual int CurrentScore => scoreSystem!.CurrentScore;

    public float GetIteration() => iteration;

    /// <summary>
    /// Grows by a tenth for each boss beaten: 1.0 at iteration 0, 1.3 at iteration 3.
    /// </summary>
    public float GetIterCoef() => iteration * 0.1f + 1f;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            ProcessState.Register(ResetInstance);
        }
        else Destroy(GameObject);

        SubscribeDependencies();

        if (originalConfig is not null) config = originalConfig.CreateRuntimeCopy();
        else Log.Error("OriginalConfig not assigned in GameManager!");
    }

    protected override void Start() => EventBus.TriggerGameOpen();

    protected override void Update() => HandlePauseInput();

    protected override void OnDestroy()
    {
        // The time scale is global, so leaving the scene while paused would otherwise keep the
        // next one frozen.
        Time.TimeScale = 1f;
        UnsubscribeDependencies();
    }

    private void SubscribeDependencies()
    {
        EventBus.OnLensDestroyed += GameOver;
        EventBus.OnGameStart += StartGame;
        // Handlers run in the order they are added, so the new iteration is announced before the
        // game pauses.
        EventBus.OnBossEnd += UpdateCoef;
        EventBus.OnBossEnd += TogglePause;
        EventBus.OnProgressSelected += TogglePause;
        EventBus.OnBossEnd += MarkUpgradeOffered;
        EventBus.OnProgressSelected += MarkUpgradeChosen;
    }

    private void UnsubscribeDependencies()
    {
        EventBus.OnLensDestroyed -= GameOver;
        EventBus.OnGameStart -= StartGame;
        EventBus.OnBossEnd -= UpdateCoef;
        EventBus.OnBossEnd -= TogglePause;
        EventBus.OnProgressSelected -= TogglePause;
        EventBus.OnBossEnd -= MarkUpgradeOffered;
        EventBus.OnProgressSelected -= MarkUpgradeChosen;
    }

    private void MarkUpgradeOffered() => upgradeOffered = true;

    private void MarkUpgradeChosen() => upgradeOffered = false;

    public virtual void StartGame()
    {
        if (gameActive) return;
        gameActive = true;
        gamePaused = false;
    }

    public void UpdateCoef()
    {
        iteration += 1;
        EventBus.TriggerIterationUpdated(iteration);
    }

    public void TogglePause()
    {
        // Only starting a pause needs an active game; a paused one can be resumed even after it
        // has ended.
        if (!gamePaused && !gameActive) return;
        FlipPause();
    }

    public void SetPause(bool paused)
    {
        if (!gameActive && paused) return;
        gamePaused = paused;
        Time.TimeScale = paused ? 0f : 1f;
    }

    public void OnProgressSelect()
    {
        EventBus.TriggerProgressSelected();
        // The event has already flipped the pause through TogglePause. Setting the state outright
        // makes sure the game runs, even if it was not paused and the flip had just paused it.
        gamePaused = false;
        Time.TimeScale = 1f;
    }

    public void GameOver()
    {
        if (gameActive)
        {
            gamePaused = true;
            Time.TimeScale = 0f;
        }
        gameOverShown = true;
        // Raised before EndGame, so listeners run while gameActive is still set.
        EventBus.TriggerGameOver();
        EndGame(1);
    }

    public virtual void EndGame(int stars)
    {
        if (!gameActive) return;
        // Cleared before the result is raised, so a second call cannot submit it again.
        gameActive = false;
        // The cast drops the fraction: 12.9 becomes 12.
        int timeLeft = (int)gameTimer!.CurrentTime;
        EventBus.TriggerSubmitResult(scoreSystem!.CurrentScore, timeLeft, stars);
        ResetConfig();
    }

    public virtual void RestartGame()
    {
        PrepareRestart();
        GameSceneManagerWrapper.Instance!.StartGame();
    }

    public void RestartTutorial()
    {
        PrepareRestart();
        GameSceneManagerWrapper.Instance!.StartTutorial();
    }

    public void ExitMenu() => GameSceneManagerWrapper.Instance!.OpenMenu();

    private void PrepareRestart()
    {
        ResetConfig();
        gamePaused = false;
        Time.TimeScale = 1f;
        // Announces the opening again before the scene call; AudioManager answers by restarting
        // the game music from position 0.
        EventBus.TriggerGameOpen();
    }

    private void ResetConfig()
    {
        if (config is not null && originalConfig is not null) config.ResetToOriginal(originalConfig);
    }

    private void HandlePauseInput()
    {
        if (!Input.GetKeyUp(Key.Escape) || !gameActive) return;
        // Applies to the Escape key alone; TogglePause and SetPause do not check these two flags.
        if (upgradeOffered || gameOverShown) return;
        FlipPause();
    }

    private void FlipPause()
    {
        gamePaused = !gamePaused;
        Time.TimeScale = gamePaused ? 0f : 1f;
    }

    internal static void ResetInstance() => Instance = null;
}
