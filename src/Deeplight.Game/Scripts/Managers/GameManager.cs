namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The game state holder of a game or tutorial scene: running and paused flags, the bosses
/// beaten, and the tuning with its run-time copy.
/// </summary>
public class GameManager : Component, IGameState
{
    public static GameManager? Instance { get; private set; }

    public GameDataConfig? originalConfig;
    public RuntimeGameData? config;

    private bool gameActive;
    private int iteration;

    public virtual bool IsActive => gameActive;

    public virtual int CurrentScore => 0;

    public float GetIteration() => iteration;

    public float GetIterCoef() => iteration * 0.1f + 1f;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        else Destroy(gameObject);

        if (originalConfig is not null) config = originalConfig.CreateRuntimeCopy();
        else Log.Error("OriginalConfig not assigned in GameManager!");
    }

    public void UpdateCoef()
    {
        iteration += 1;
        EventBus.TriggerIterationUpdated(iteration);
    }

    public virtual void StartGame() => gameActive = true;

    public virtual void EndGame(int stars) => gameActive = false;

    public virtual void RestartGame() { }

    internal static void ResetInstance() => Instance = null;
}
