using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Light;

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

    /// <summary>The fan's ray count while the crowd is kept; 0 leaves the game's own.</summary>
    public int rays;

    private EnemySpawner? spawner;
    private LightSource? light;

    /// <summary>A persistent crowd keeper; it acts in every game scene it sees.</summary>
    public static EnemyCrowd Create(int count, int rays = 0)
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<EnemyCrowd>(c =>
        {
            c.count = count;
            c.rays = rays;
        });
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game == null || game.config == null) return;
        if (spawner == null) spawner = GameObject.Find("LeechSpawner")?.GetComponent<EnemySpawner>();
        if (spawner == null || spawner.config == null) return;
        game.config.start_time = 3000f;
        if (rays > 0 && game.config.rayCount != rays)
        {
            game.config.rayCount = rays;
            if (light == null) light = FindFirstObjectByType<LightSource>();
            if (light != null) light.UpdateConfig();
        }
        // The game rescales its walkers' tuning at times (a game's start, a boss's end): set it again.
        var walkers = spawner.config;
        if (walkers.maxActiveEnemies == count) return;
        walkers.maxActiveEnemies = count;
        walkers.spawnInterval = 0.1f;
        walkers.maxHealth = 1e9f;
        walkers.damageToLens = 0f;
    }
}
