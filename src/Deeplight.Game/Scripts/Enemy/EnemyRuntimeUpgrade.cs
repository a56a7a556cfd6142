namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// Beside a spawner: the kind's lens damage grows by one point every two scaled seconds, and
/// what it grew during a boss fight is taken back when the boss dies.
/// </summary>
public class EnemyRuntimeUpgrade : Component
{
    private RuntimeEnemyData? config;
    private float currentTimer;
    private float storeDamage;
    private float timerDam = 2f;
    private EnemySpawner? spawner;

    internal float StoredDamage => storeDamage;

    protected override void Start()
    {
        spawner = GetComponent<EnemySpawner>();
        config = spawner?.config;
        if (config == null) return;
        storeDamage = config.damageToLens;
        EventBus.OnBossDied += ResetConfig;
        EventBus.OnBossStart += StoreConfig;
    }

    protected override void Update()
    {
        if (config == null) return;
        currentTimer += Time.DeltaTime;
        if (currentTimer >= timerDam)
        {
            config.damageToLens += 1f;
            spawner!.UpdateConfig();
            currentTimer = 0f;
        }
    }

    private void StoreConfig() => storeDamage = config!.damageToLens;

    private void ResetConfig() => config!.damageToLens = storeDamage;

    protected override void OnDestroy()
    {
        EventBus.OnBossDied -= ResetConfig;
        EventBus.OnBossStart -= StoreConfig;
    }
}
