/*
 * Builds the configs, spawners and score log that the spawner tests share. Config supplies a quiet
 * default for a test to tune, and Spawner turns it into a scene object with child points.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Optics;

namespace Deeplight.Game.Tests.Spawning;

/// <summary>Spawners over the test enemy, with their points laid out along x.</summary>
internal static class SpawnerFixture
{
    public static readonly Template TestEnemyTemplate = new("TestEnemy", () => OpticsFixture.MakeEnemy(Vector2.Zero, withBody: true).GameObject);

    public static EnemyDataConfig Config(Action<EnemyDataConfig>? tune = null)
    {
        // Game-start and timer spawning are off by default, so a test switches on just the phases
        // it needs through tune, which runs last and can override anything here.
        var config = new EnemyDataConfig
        {
            enemyTemplate = TestEnemyTemplate,
            spawnOnGameStart = false,
            spawnOnTimerPhase = false,
        };
        tune?.Invoke(config);
        return config;
    }

    public static EnemySpawner Spawner(EnemyDataConfig? config, int points = 2, bool spawnOriginal = false, Transform? target = null, bool active = true)
    {
        var go = new GameObject("Spawner");
        // Points are children of the spawner, 5 apart from x = 10: two points lie at 10 and 15.
        for (int i = 0; i < points; i++) new GameObject($"Point{i}", go.Transform).Transform.Position = new Vector2(10f + i * 5f, 0f);
        // Deactivating before AddComponent means the spawner is added to an already inactive
        // object.
        if (!active) go.SetActive(false);
        return go.AddComponent<EnemySpawner>(s =>
        {
            s.originalConfig = config;
            s.spawnOriginal = spawnOriginal;
            s.targetPosition = target;
        });
    }

    /// <summary>Counts the points scored through the hub until disposed.</summary>
    public sealed class ScoreLog : IDisposable
    {
        public readonly List<int> Points = [];

        public ScoreLog() => EventBus.OnEnemyScored += Add;

        private void Add(int points) => Points.Add(points);

        /// <summary>
        /// The event is static, so a log left undisposed would stay subscribed.
        /// </summary>
        public void Dispose() => EventBus.OnEnemyScored -= Add;
    }
}
