using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Content.Measuring;

/// <summary>
/// For measuring a busy field: in a game scene, keeps the walker spawner filled to a given count
/// of walkers that the light cannot kill and that do not drain the lens, with a timer phase that
/// does not run out. Not part of normal play; the frame report and the benchmarks add it.
/// </summary>
public sealed class EnemyCrowd : Component
{
    public const string ObjectName = "EnemyCrowd";

    public int count = 50;
    private EnemySpawner? spawner;

    /// <summary>A persistent crowd keeper; it acts in every game scene it sees.</summary>
    public static EnemyCrowd Create(int count)
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<EnemyCrowd>(c => c.count = count);
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game == null || game.config == null) return;
        if (spawner == null) spawner = GameObject.Find("LeechSpawner")?.GetComponent<EnemySpawner>();
        if (spawner == null || spawner.config == null) return;
        game.config.start_time = 3000f;
        // The game rescales its walkers' tuning at times (a game's start, a boss's end): set it again.
        var walkers = spawner.config;
        if (walkers.maxActiveEnemies == count) return;
        walkers.maxActiveEnemies = count;
        walkers.spawnInterval = 0.1f;
        walkers.maxHealth = 1e9f;
        walkers.damageToLens = 0f;
    }
}
