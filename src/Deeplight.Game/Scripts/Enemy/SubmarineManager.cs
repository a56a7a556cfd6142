/*
 * Owns the runtime copy of the boss's config and pushes it into the boss through ApplyConfig.
 * Start finds the boss, records its starting health and speed and subscribes to the events; after
 * that, the timer's end activates the boss and each progress choice rescales it. Hits come back
 * through OnEnemyDamaged and are turned into sounds.
 */
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// Holds the boss's tuning: shows the boss when the timer phase ends, makes each boss after an
/// upgrade choice tougher and faster, spaces its hit sounds, and takes its score upgrade.
/// </summary>
public class SubmarineManager : Component
{
    public const float HIT_SOUND_COOLDOWN = 0.63f;
    public const string SubmarineName = "Submarine";

    public GameObject? submarine;
    public EnemyDataConfig? submarineConfig;
    private RuntimeEnemyData? runtimeSubmarineConfig;
    private float startMaxHealth;
    private float startMoveSpeed;
    /// <summary>
    /// Starts below zero by more than the cooldown, so a hit at time 0 is heard.
    /// </summary>
    private float lastHitSoundTime = -1f;
    private Submarine? boss;

    internal RuntimeEnemyData? RuntimeConfig => runtimeSubmarineConfig;

    protected override void Start()
    {
        if (submarineConfig == null) return;
        runtimeSubmarineConfig = submarineConfig.CreateRuntimeCopy();
        if (submarine == null) submarine = GameObject.Find(SubmarineName);
        if (submarine == null) return;
        submarine.SetActive(false);
        boss = submarine.GetComponent<Submarine>();
        if (boss == null) return;
        boss.ApplyConfig(runtimeSubmarineConfig);
        // Kept as the fixed base for UpdateConfig, which overwrites the runtime values.
        startMaxHealth = runtimeSubmarineConfig.maxHealth;
        startMoveSpeed = runtimeSubmarineConfig.moveSpeed;
        EventBus.OnTimerEnd += ActivateSubmarine;
        EventBus.OnProgressSelected += UpdateConfig;
        boss.OnEnemyDamaged += HandleDamaged;
    }

    public void ActivateSubmarine()
    {
        if (submarine != null) submarine.SetActive(true);
    }

    public void UpdateConfig()
    {
        if (boss == null || runtimeSubmarineConfig == null) return;
        var game = GameManager.Instance!;
        float n = game.GetIteration();
        float c = game.GetIterCoef();
        // Health grows with the iteration number itself: a base of 100 becomes 300 at iteration 3.
        // Multiplying the stored base keeps repeated calls from compounding.
        runtimeSubmarineConfig.maxHealth = n * startMaxHealth;
        runtimeSubmarineConfig.moveSpeed = c * startMoveSpeed;
        boss.ApplyConfig(runtimeSubmarineConfig);
    }

    public void HandleDamaged()
    {
        float now = Time.UnscaledTime;
        // Hits 0.1 seconds apart sound at 0 and next at 0.7, as 0.6 is still inside the cooldown.
        // Unscaled time keeps this spacing when game time is slowed.
        if (now - lastHitSoundTime < HIT_SOUND_COOLDOWN) return;
        lastHitSoundTime = now;
        AudioManager.Instance?.PlaySound(SoundType.SubmarineHit);
    }

    public void AddScore(int value)
    {
        if (runtimeSubmarineConfig == null) return;
        // The boss holds its own copy of the score, so the increase reaches it at the next
        // UpdateConfig.
        runtimeSubmarineConfig.scoreValue += value;
    }

    protected override void OnDestroy()
    {
        EventBus.OnTimerEnd -= ActivateSubmarine;
        EventBus.OnProgressSelected -= UpdateConfig;
        if (boss != null) boss.OnEnemyDamaged -= HandleDamaged;
    }
}
