/*
 * Keeps one health value that damage and regeneration routines move in whole points.
 * EnemyReachedLens halts regeneration and starts the damage routine; once the last listed enemy is
 * dead, the death handler or the damage routine's own exit starts regeneration again. Each routine
 * field doubles as a running flag, where null means not running, so whatever ends a routine must
 * also clear its field. Changes made by damage and regeneration are announced through EventBus.
 */
using Deeplight.Game.Scripts.Enemy;

namespace Deeplight.Game.Scripts.Lens;

/// <summary>
/// The lens's health. Enemies at the lens take the sum of their damageToLens per second in
/// whole points; once none is left the lens regains health through an active and a passive
/// routine; the end of a boss phase restores it; at zero the lens is destroyed.
/// </summary>
public sealed class LensDamageSystem : Component
{
    public static LensDamageSystem? Instance { get; private set; }

    private float maxLensHealth = 1000f;
    /// <summary>
    /// Points per second for the active routine; at zero or below, neither regeneration routine
    /// starts.
    /// </summary>
    private float regenerationValue;
    private float currentLensHealth;
    private readonly List<EnemyDamagedBase> enemiesAtLens = [];
    private Routine? damageCoroutine;
    /// <summary>
    /// Seconds between ticks, shared by the damage routine and both regeneration routines;
    /// per-second rates are multiplied by it.
    /// </summary>
    private float _damageInterval = 0.1f;
    private float _regenCoef = 0.1f;
    private Routine? regenerationCoroutine;
    private Routine? passiveRegenerationCoroutine;

    // Every enemy whose death this component listens to, listed or forgotten at a reset.
    private readonly List<EnemyDamagedBase> subscribedEnemies = [];

    internal float CurrentLensHealth => currentLensHealth;
    internal float MaxLensHealth => maxLensHealth;
    internal IReadOnlyList<EnemyDamagedBase> EnemiesAtLens => enemiesAtLens;
    internal bool IsDamaging => damageCoroutine is not null;
    internal bool IsRegenerating => regenerationCoroutine is not null;
    internal bool IsRegeneratingPassively => passiveRegenerationCoroutine is not null;

    /// <summary>Forgets the instance (tests start each run without one).</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>
    /// Writes the field directly: no clamping, no health event, and no routine started or stopped.
    /// </summary>
    internal void SetHealthForTest(float health) => currentLensHealth = health;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            ProcessState.Register(ResetInstance);
        }
        else Destroy(GameObject);
        SubscribeDependencies();
    }

    protected override void Start()
    {
        // Has to precede ResetLensHealth, which copies maxLensHealth into the current health; the
        // other way round the lens would start with the field's default of 1000.
        UpdateConfig();
        ResetLensHealth();
        var original = GameManager.Instance!.originalConfig!;
        _damageInterval = original.lensDamageInterval;
        _regenCoef = original.lensDamageInterval;
    }

    protected override void OnDestroy()
    {
        // The bus events are static, so a handler left on them would keep this component reachable
        // and still be called after its destruction.
        UnsubscribeDependencies();
        // Walks subscribedEnemies rather than enemiesAtLens, because ResetLensHealth empties the
        // latter without removing the death handlers.
        foreach (var enemy in subscribedEnemies)
            if (enemy != null) enemy.OnEnemyDied -= OnEnemyAtLensDied;
        subscribedEnemies.Clear();
    }

    private void SubscribeDependencies()
    {
        EventBus.OnGameOver += HandleGameEnd;
        EventBus.OnBossEnd += ResetLensHealth;
        EventBus.OnProgressSelected += UpdateConfig;
    }

    private void UnsubscribeDependencies()
    {
        EventBus.OnGameOver -= HandleGameEnd;
        EventBus.OnBossEnd -= ResetLensHealth;
        EventBus.OnProgressSelected -= UpdateConfig;
    }

    private void UpdateConfig()
    {
        var config = GameManager.Instance!.config!;
        // Current health is left alone, so a raised maximum lowers the fraction
        // GetHealthPercentage returns.
        maxLensHealth = config.maxLensHealth;
        regenerationValue = config.lensRegeneration;
    }

    private void HandleGameEnd()
    {
        StopRegeneration();
        Destroy(this);
    }

    /// <summary>An enemy arrived; <paramref name="damagePerInterval"/> is not read, its damageToLens counts.</summary>
    public void EnemyReachedLens(EnemyDamagedBase enemy, float damagePerInterval)
    {
        if (!enemiesAtLens.Contains(enemy))
        {
            enemiesAtLens.Add(enemy);
            enemy.OnEnemyDied += OnEnemyAtLensDied;
            subscribedEnemies.Add(enemy);
        }
        StopRegeneration();
        // The first step can run inside StartRoutine, before this assignment. If the routine ends
        // there, its own null would be overwritten by a finished handle and no later arrival could
        // start damage; Started prevents that.
        if (damageCoroutine is null) damageCoroutine = Started(StartRoutine(DamageLensRoutine()));
    }

    public void ApplyDamageToLens(float damage)
    {
        currentLensHealth -= damage;
        EventBus.TriggerLensHealthChanged(GetHealthPercentage());
        EventBus.TriggerLensDamaged();
        if (currentLensHealth <= 0f)
        {
            currentLensHealth = 0f;
            // Covers damage dealt from outside the damage routine while health is climbing; a lens
            // at zero must not gain points.
            StopRegeneration();
            EventBus.TriggerLensDestroyed();
        }
    }

    public void ResetLensHealth()
    {
        currentLensHealth = maxLensHealth;
        enemiesAtLens.Clear();
        if (damageCoroutine is not null)
        {
            StopRoutine(damageCoroutine);
            // A stopped routine never reaches the line that clears its own field, so it is cleared
            // here.
            damageCoroutine = null;
        }
        StopRegeneration();
        EventBus.TriggerLensHealthChanged(1f);
    }

    public void UpdateLensHealth(float newHealth)
    {
        maxLensHealth = newHealth;
        EventBus.TriggerLensHealthChanged(1f);
    }

    private void OnEnemyAtLensDied(EnemyBase enemy, int score)
    {
        // Remove returns false for an enemy already forgotten by a reset; its death then changes
        // neither list but still reaches the check below.
        if (enemy is EnemyDamagedBase damaged && enemiesAtLens.Remove(damaged))
        {
            damaged.OnEnemyDied -= OnEnemyAtLensDied;
            subscribedEnemies.Remove(damaged);
        }
        if (enemiesAtLens.Count == 0 && currentLensHealth > 0f) StartRegeneration();
    }

    private void StartRegeneration()
    {
        // The null check makes repeated calls harmless: the death handler and the damage routine's
        // exit can both ask for the same regeneration.
        if (regenerationCoroutine is null && regenerationValue > 0f && currentLensHealth < maxLensHealth)
            regenerationCoroutine = Started(StartRoutine(RegenerateLensRoutine()));
        StartPassiveRegeneration();
    }

    private void StartPassiveRegeneration()
    {
        // Full health passes this test, but the routine's loop then ends on its first step and
        // Started yields null.
        if (passiveRegenerationCoroutine is null && regenerationValue > 0f && currentLensHealth > 0f && currentLensHealth <= maxLensHealth)
            passiveRegenerationCoroutine = Started(StartRoutine(PassiveRegenerateRoutine()));
    }

    private void StopRegeneration()
    {
        if (regenerationCoroutine is not null)
        {
            StopRoutine(regenerationCoroutine);
            regenerationCoroutine = null;
        }
        StopPassiveRegeneration();
    }

    private void StopPassiveRegeneration()
    {
        if (passiveRegenerationCoroutine is null) return;
        StopRoutine(passiveRegenerationCoroutine);
        passiveRegenerationCoroutine = null;
    }

    /// <summary>A routine whose first step already ended it inside the start call leaves no handle behind.</summary>
    private static Routine? Started(Routine routine) => routine.IsFinished ? null : routine;

    private IEnumerator<object?> DamageLensRoutine()
    {
        float accumulated = 0f;
        var wait = new WaitSeconds(0f);
        while (currentLensHealth > 0f && enemiesAtLens.Count > 0)
        {
            float sum = 0f;
            // Summed afresh each tick, so arrivals and deaths count from the next one. The loop
            // finishes before any damage event fires, so handlers may change the list without
            // breaking the enumeration.
            foreach (var enemy in enemiesAtLens) sum += enemy.damageToLens;
            // The fraction carries over between ticks: a sum of 25 at 0.1 s adds 2.5, so two
            // points go now and 0.5 stays, and the next tick reaches 3 and takes three.
            accumulated += sum * _damageInterval;
            while (accumulated >= 1f)
            {
                ApplyDamageToLens(1f);
                accumulated -= 1f;
                // Stops at the point that empties the lens, so leftover damage in this tick does
                // not raise the destroyed event again.
                if (currentLensHealth <= 0f)
                {
                    damageCoroutine = null;
                    yield break;
                }
            }
            wait.Seconds = _damageInterval;
            yield return wait;
        }
        damageCoroutine = null;
        // Reached up to one interval after the last death, when the handler has usually started
        // regeneration already.
        if (currentLensHealth > 0f && enemiesAtLens.Count == 0) StartRegeneration();
    }

    private IEnumerator<object?> RegenerateLensRoutine()
    {
        float accumulated = 0f;
        var wait = new WaitSeconds(0f);
        while (true)
        {
            if (currentLensHealth >= maxLensHealth || enemiesAtLens.Count > 0)
            {
                regenerationCoroutine = null;
                yield break;
            }
            // Counts before the first wait, unlike the passive routine. A value of 5 at 0.1 s adds
            // 0.5 per tick, one point every second tick.
            accumulated += regenerationValue * _damageInterval;
            while (accumulated >= 1f)
            {
                if (GainOnePoint())
                {
                    regenerationCoroutine = null;
                    yield break;
                }
                accumulated -= 1f;
            }
            wait.Seconds = _damageInterval;
            yield return wait;
        }
    }

    private IEnumerator<object?> PassiveRegenerateRoutine()
    {
        float accumulated = 0f;
        // Fixed when the routine starts, so a new regenerationValue reaches it only at the next
        // start, while the active routine rereads it each tick.
        float amount = _regenCoef * regenerationValue;
        var wait = new WaitSeconds(_damageInterval);
        // Enemies are not checked here; EnemyReachedLens must stop this routine itself.
        while (currentLensHealth > 0f && currentLensHealth < maxLensHealth)
        {
            yield return wait;
            accumulated += amount * _damageInterval;
            while (accumulated >= 1f)
            {
                if (GainOnePoint())
                {
                    passiveRegenerationCoroutine = null;
                    yield break;
                }
                accumulated -= 1f;
            }
        }
        passiveRegenerationCoroutine = null;
    }

    /// <summary>One point back, with the health event; true once the lens is full again.</summary>
    private bool GainOnePoint()
    {
        // Capped because health may be fractional or less than a point short: 999.5 of 1000
        // becomes 1000, not 1000.5.
        currentLensHealth = MathF.Min(currentLensHealth + 1f, maxLensHealth);
        EventBus.TriggerLensHealthChanged(GetHealthPercentage());
        if (currentLensHealth < maxLensHealth) return false;
        currentLensHealth = maxLensHealth;
        return true;
    }

    private float GetHealthPercentage() => currentLensHealth / maxLensHealth;
}
