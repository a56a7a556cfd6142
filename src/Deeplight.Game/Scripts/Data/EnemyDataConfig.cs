namespace Deeplight.Game.Scripts.Data;

/// <summary>The tuning of one kind of enemy, shared by every spawner that references it.</summary>
public sealed class EnemyDataConfig
{
    public string name = "EnemyDataConfig";

    public Template? enemyTemplate;

    // Stats
    public float maxHealth = 100f;
    public int scoreValue = 10;
    public float moveSpeed = 2f;

    // Combat
    public float damageToLens = 0f;

    // Spawner Settings
    public float spawnInterval = 1f;
    public int maxActiveEnemies = 10;

    // Event Settings
    public bool spawnOnGameStart = true;
    public bool spawnOnTimerPhase = true;
    public bool spawnOnBossPhase = false;
    public bool spawnOnIterationNum = false;
    public int onIterationStartSpawn = 0;

    public RuntimeEnemyData CreateRuntimeCopy() => new(this);

    /// <summary>The designer-side clamps, applied when an asset is authored; never during play.</summary>
    internal void OnValidate()
    {
        if (scoreValue < 0) scoreValue = 0;
        if (maxHealth < 1f) maxHealth = 1f;
        if (moveSpeed < 0.1f) moveSpeed = 0.1f;
        if (damageToLens < 0f) damageToLens = 0f;
        if (spawnInterval < 0.1f) spawnInterval = 0.1f;
        if (maxActiveEnemies < 1) maxActiveEnemies = 1;
        if (onIterationStartSpawn < 0) onIterationStartSpawn = 0;
    }
}

/// <summary>A spawner's (or the boss manager's) mutable copy of an enemy kind's tuning.</summary>
[Serializable]
public sealed class RuntimeEnemyData
{
    public Template? enemyTemplate;
    public float maxHealth;
    public int scoreValue;
    public float moveSpeed;
    public float damageToLens;
    public float spawnInterval;
    public int maxActiveEnemies;
    public bool spawnOnGameStart;
    public bool spawnOnTimerPhase;
    public bool spawnOnBossPhase;
    public bool spawnOnIterationNum;
    public int onIterationStartSpawn;

    public RuntimeEnemyData(EnemyDataConfig config)
    {
        enemyTemplate = config.enemyTemplate;
        ResetToOriginal(config);
    }

    /// <summary>Copies every value but the template back from the asset.</summary>
    public void ResetToOriginal(EnemyDataConfig originalConfig)
    {
        maxHealth = originalConfig.maxHealth;
        scoreValue = originalConfig.scoreValue;
        moveSpeed = originalConfig.moveSpeed;
        damageToLens = originalConfig.damageToLens;
        spawnInterval = originalConfig.spawnInterval;
        maxActiveEnemies = originalConfig.maxActiveEnemies;
        spawnOnGameStart = originalConfig.spawnOnGameStart;
        spawnOnTimerPhase = originalConfig.spawnOnTimerPhase;
        spawnOnBossPhase = originalConfig.spawnOnBossPhase;
        spawnOnIterationNum = originalConfig.spawnOnIterationNum;
        onIterationStartSpawn = originalConfig.onIterationStartSpawn;
    }
}
