namespace Deeplight.Game.Content.Enemies;

/// <summary>The designer's tuning asset of each enemy kind and of the boss. Each property gives the one shared asset.</summary>
public static class EnemyConfigs
{
    private static EnemyDataConfig? walker, jellyfish, pufferFish, torpedo, target, submarine;

    /// <summary>Walkers from the game's start and in every timer phase.</summary>
    public static EnemyDataConfig Walker => walker ??= new EnemyDataConfig
    {
        name = "LeechConfig",
        enemyTemplate = EnemyTemplates.Walker,
        maxHealth = 70f,
        scoreValue = 2,
        moveSpeed = 1.2f,
        damageToLens = 300f,
        spawnInterval = 3.5f,
        maxActiveEnemies = 5,
        spawnOnGameStart = true,
        spawnOnTimerPhase = true,
        spawnOnBossPhase = true,
    };

    /// <summary>Jellyfish drift up through the light in the timer phases; they cannot be hurt.</summary>
    public static EnemyDataConfig Jellyfish => jellyfish ??= new EnemyDataConfig
    {
        name = "MeduseConfig",
        enemyTemplate = EnemyTemplates.Jellyfish,
        maxHealth = 100f,
        scoreValue = 0,
        moveSpeed = 0.8f,
        spawnInterval = 4f,
        maxActiveEnemies = 3,
        spawnOnGameStart = true,
        spawnOnTimerPhase = true,
    };

    /// <summary>Puffer fish join after the first boss and rise until the game ends.</summary>
    public static EnemyDataConfig PufferFish => pufferFish ??= new EnemyDataConfig
    {
        name = "PuffuerConfig",
        enemyTemplate = EnemyTemplates.PufferFish,
        maxHealth = 10f,
        scoreValue = 3,
        moveSpeed = 0.9f,
        // The interval shrinks with the square of the round's coefficient; from 6 s the fish came
        // faster than ten taps each can pop them by about the tenth boss, and their shadow ended the game at once.
        spawnInterval = 10f,
        maxActiveEnemies = 2,
        spawnOnGameStart = false,
        spawnOnTimerPhase = false,
        spawnOnIterationNum = true,
        onIterationStartSpawn = 1,
    };

    /// <summary>Torpedoes leave the submarine's side while it fights.</summary>
    public static EnemyDataConfig Torpedo => torpedo ??= new EnemyDataConfig
    {
        name = "TorpedaConfig",
        enemyTemplate = EnemyTemplates.Torpedo,
        maxHealth = 30f,
        scoreValue = 3,
        moveSpeed = 3.5f,
        damageToLens = 1400f,
        spawnInterval = 2.5f,
        maxActiveEnemies = 3,
        spawnOnGameStart = false,
        spawnOnTimerPhase = false,
        spawnOnBossPhase = true,
    };

    /// <summary>The tutorial's targets, one a point, from the start to the end of the tutorial.</summary>
    public static EnemyDataConfig Target => target ??= new EnemyDataConfig
    {
        name = "TargetConfig",
        enemyTemplate = EnemyTemplates.TutorialTarget,
        maxHealth = 40f,
        scoreValue = 1,
        moveSpeed = 0f,
        spawnInterval = 1f,
        maxActiveEnemies = 3,
        spawnOnGameStart = true,
        spawnOnTimerPhase = false,
    };

    /// <summary>The boss: only its health, score, speed and lens damage count.</summary>
    public static EnemyDataConfig Submarine => submarine ??= new EnemyDataConfig
    {
        name = "SubmarineConfig",
        // The untouched light reaches the boss a little; this is what an idle lens cannot burn before it breaks.
        maxHealth = 450f,
        scoreValue = 10,
        moveSpeed = 2f,
        damageToLens = 1f,
    };
}
