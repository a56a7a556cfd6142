/*
 * Exercises EnemySpawner by raising EventBus events and stepping simulated time, then reading its
 * active objects, occupied points and runtime config. Each test opens a host with 0.1 s frames,
 * calls Boot, builds a spawner from a tuned config and steps the host once before using it.
 * Starts, score increases, boss scaling and lens damage growth act on the spawner's own config,
 * which is compared with the asset it was made from or with the enemies it produces.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Optics;
using static Deeplight.Game.Tests.Optics.OpticsFixture;
using static Deeplight.Game.Tests.Spawning.SpawnerFixture;

namespace Deeplight.Game.Tests.Spawning;

public class EnemySpawnerTests
{
    /// <summary>
    /// Maps the step names used in the theory rows to the event each one raises; a name missing
    /// here fails with a KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action> Events = new()
    {
        ["start"] = EventBus.TriggerGameStart,
        ["timerEnd"] = EventBus.TriggerTimerEnd,
        ["bossStart"] = EventBus.TriggerBossStart,
        ["bossDied"] = EventBus.TriggerBossDied,
        ["bossEnd"] = EventBus.TriggerBossEnd,
        ["progress"] = EventBus.TriggerProgressSelected,
        ["over"] = EventBus.TriggerGameOver,
    };

    /// <summary>
    /// Each step raises one event and says whether the spawner then spawns (+) or not (-). The
    /// state holder counts the bosses first, as in the scenes.
    /// </summary>
    [Theory]
    [InlineData("gameStart", "start+ timerEnd+ bossStart+ bossDied+ bossEnd+ progress+ over-")]
    [InlineData("timer", "start- progress+ timerEnd- bossStart- bossEnd- progress+ over-")]
    [InlineData("gameStart timer", "start+ timerEnd- bossStart- bossDied- bossEnd- progress+ timerEnd- start+")]
    [InlineData("boss", "start- timerEnd- bossStart+ bossDied- bossEnd- progress- bossStart+ over-")]
    [InlineData("iteration2", "start- bossEnd- progress- bossEnd+ over- bossEnd- bossEnd-")]
    public void PhaseFlagsChooseWhenASpawnerRuns(string flags, string steps)
    {
        using var host = Host(0.1f);
        Boot();
        var spawner = Spawner(Config(c =>
        {
            // The flags are matched as substrings, so "gameStart timer" switches on two phases. In
            // "iteration2" only "iteration" is matched; the boss number itself comes from
            // onIterationStartSpawn below, and that row expects the second bossEnd to start
            // spawning but not the first, third or fourth.
            c.spawnOnGameStart = flags.Contains("gameStart");
            c.spawnOnTimerPhase = flags.Contains("timer");
            c.spawnOnBossPhase = flags.Contains("boss");
            c.spawnOnIterationNum = flags.Contains("iteration");
            c.onIterationStartSpawn = 2;
        }));
        host.Step();
        foreach (var step in steps.Split(' '))
        {
            // The last character is the expected state and the rest is the event name: "bossEnd-"
            // raises bossEnd and expects IsSpawning to be false.
            Events[step[..^1]]();
            Assert.True(step[^1] == '+' == spawner.IsSpawning, $"after {step}");
        }
    }

    [Fact]
    public void TheIterationGatedStartSpawnsItsFirstEnemyDuringTheBossEnd()
    {
        using var host = Host(0.1f);
        Boot();
        var spawner = Spawner(Config(c =>
        {
            c.spawnOnIterationNum = true;
            c.onIterationStartSpawn = 1;
        }));
        // Starting at -1 tells a handler that never ran apart from one that saw no enemies.
        int seen = -1;
        // The count is read while the event is still being raised, so the enemy has to be spawned
        // synchronously and not on a later frame.
        EventBus.OnBossEnd += () => seen = spawner.activeObjects.Count;
        host.Step();
        EventBus.TriggerBossEnd();
        Assert.Equal(1, seen);
    }

    [Fact]
    public void TheFirstEnemyComesInsideTheStart_ThenOnePerIntervalOfScaledTime_UpToTheCap()
    {
        using var host = Host(0.1f);
        Boot();
        var spawner = Spawner(Config(c =>
        {
            c.spawnInterval = 1f;
            c.maxActiveEnemies = 3;
        }), points: 2);
        host.Step();
        // With scaled time stopped, the first enemy must still appear inside StartSpawning, and
        // the 30 frames that follow must not bring a second.
        Time.TimeScale = 0f;
        spawner.StartSpawning();
        Assert.Single(spawner.activeObjects);
        host.Step(30);
        Assert.Single(spawner.activeObjects);
        Time.TimeScale = 1f;
        // Nine frames make 0.9 s, just short of the 1 s interval; two more make 1.1 s, just past
        // it. Staying off the exact boundary keeps rounding of the summed frame times from
        // deciding the result.
        host.Step(9);
        Assert.Single(spawner.activeObjects);
        host.Step(2);
        Assert.Equal(2, spawner.activeObjects.Count);
        host.StepSeconds(5f);
        Assert.Equal(3, spawner.activeObjects.Count);   // the cap; several may share a point
        Assert.All(spawner.activeObjects, go => Assert.Same(spawner.ParentObject, go.Transform.Parent));

        // A forced kill leaves the active list at once, which opens a slot under the cap; the
        // replacement is then expected within one interval.
        spawner.activeObjects[0].GetComponent<EnemyBase>()!.ForceKill();
        Assert.Equal(2, spawner.activeObjects.Count);
        host.StepSeconds(1.05f);
        Assert.Equal(3, spawner.activeObjects.Count);
    }

    [Fact]
    public void AnInactiveSpawnerIgnoresStarts_AndOneWithoutAssetLogsAndStaysInert()
    {
        using var host = Host(0.1f);
        Boot();
        // One spawner has a config that would start it but sits on an inactive object; the other
        // is active but has no config. Every call below must leave both idle without throwing.
        var inactive = Spawner(Config(c => c.spawnOnGameStart = true), active: false);
        var inert = Spawner(null);
        host.Step();
        EventBus.TriggerGameStart();
        inactive.StartSpawning();
        inert.StartSpawning();
        inert.UpdateConfig();
        inert.AddScore(3);
        Assert.False(inactive.IsSpawning);
        Assert.False(inert.IsSpawning);
        Assert.Null(inert.config);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Original config not assigned!"));
    }

    [Fact]
    public void DeathsScoreWithTheEnemysPoints_ForcedRemovalsAndClearsDoNot()
    {
        using var host = Host(0.1f);
        Boot();
        using var scores = new ScoreLog();
        var spawner = Spawner(Config(c =>
        {
            c.spawnOnGameStart = true;
            c.scoreValue = 4;
            c.maxActiveEnemies = 3;
            c.spawnInterval = 0.1f;
        }));
        host.Step();
        EventBus.TriggerGameStart();
        host.Step(3);
        Assert.Equal(3, spawner.activeObjects.Count);
        // Raises the score in the runtime config from 4 to 7 after three enemies already exist, so
        // those still pay 4 and only later ones pay 7.
        spawner.AddScore(3);
        host.Step();

        var enemies = spawner.activeObjects.Select(go => go.GetComponent<TestEnemy>()!).ToList();
        enemies[0].Kill();
        Assert.Equal([4], scores.Points);            // each enemy keeps the score it was made with
        Assert.True(AudioManager.Instance!.IsPlaying(AudioManager.SoundType.EnemyDeath));
        enemies[1].ForceKill();
        Assert.Single(spawner.activeObjects);
        host.Step(3);
        Assert.Equal(3, spawner.activeObjects.Count);
        // The last entry is one of the replacements spawned after AddScore, hence 7 points. Taking
        // the first entry could pick the survivor that still pays 4.
        spawner.activeObjects[^1].GetComponent<TestEnemy>()!.Kill();
        Assert.Equal([4, 7], scores.Points);

        // A copy is needed because the spawner's own list is empty after the game over.
        var left = spawner.activeObjects.ToList();
        EventBus.TriggerGameOver();
        host.Step();
        Assert.Empty(spawner.activeObjects);
        Assert.False(spawner.IsSpawning);
        // The copied references still exist, but a destroyed engine object compares equal to null.
        Assert.All(left, go => Assert.True(go == null));
        Assert.Equal([4, 7], scores.Points);
    }

    [Fact]
    public void WithSpawnOriginalAPointHoldsOneStationaryEnemyUntilItDies()
    {
        using var host = Host(0.1f);
        Boot();
        var spawner = Spawner(Config(c =>
        {
            c.enemyTemplate = EnemyTemplates.TutorialTarget;
            c.spawnInterval = 0.1f;
            // The cap of 10 is well above the three points, so it is the points that limit the
            // count: ten frames at a 0.1 s interval still give only three enemies.
            c.maxActiveEnemies = 10;
            c.maxHealth = 5f;
        }), points: 3, spawnOriginal: true);
        host.Step();
        spawner.StartSpawning();
        host.Step(10);
        Assert.Equal(3, spawner.activeObjects.Count);
        Assert.Equal(3, spawner.occupiedPoints.Count);
        Assert.Equal(3, spawner.activeObjects.Select(go => go.Transform.Position).Distinct().Count());

        int occupiedAtDeath = -1;
        EventBus.OnEnemyScored += _ => occupiedAtDeath = spawner.occupiedPoints.Count;
        // An exposure of 10 exceeds the maximum health of 5, so this target starts dying.
        spawner.activeObjects[1].GetComponent<Target>()!.AddLightExposure(10f);
        // The point is still held after 0.3 s, the score arrives by 0.6 s with the point already
        // released, and by 0.9 s a replacement has taken it.
        host.StepSeconds(0.3f);
        Assert.Equal(3, spawner.occupiedPoints.Count);    // held through the death wait
        host.StepSeconds(0.3f);
        Assert.Equal(2, occupiedAtDeath);                 // freed where it died
        host.StepSeconds(0.3f);
        Assert.Equal(3, spawner.activeObjects.Count);
        Assert.Equal(3, spawner.occupiedPoints.Count);
    }

    [Fact]
    public void OnlyEnemiesSpawnedAfterTheFirstRegenerationStartRegenerate()
    {
        using var host = Host(0.1f);
        Boot();
        var spawner = Spawner(Config(c =>
        {
            c.enemyTemplate = EnemyTemplates.TutorialTarget;
            c.spawnInterval = 1f;
        }));
        host.Step();
        spawner.StartSpawning();
        // Raising the event twice shows that the flag stays set and is not toggled back.
        EventBus.TriggerEnemyRegenStart();
        EventBus.TriggerEnemyRegenStart();
        Assert.True(spawner.RegenFlag);
        // Just over one interval brings a second target. The first was spawned before the event
        // and stays without regeneration, which gives false, then true.
        host.StepSeconds(1.05f);
        var targets = spawner.activeObjects.Select(go => go.GetComponent<Target>()!).ToList();
        Assert.Equal([false, true], targets.Select(t => t.IsRegenerating));
    }

    [Theory]
    [InlineData(1, 0.8264463f, 2.2f, 121f, 12)]
    [InlineData(3, 0.5917160f, 2.6f, 168.99998f, 16)]
    [InlineData(5, 0.44444445f, 3f, 225f, 22)]
    public void EveryBossEndRescalesFromTheAssetWithTheSquaredCoefficient(int bosses, float interval, float speed, float health, int cap)
    {
        using var host = Host(0.1f);
        Boot();
        var asset = Config(c => c.damageToLens = 1f);
        var spawner = Spawner(asset);
        host.Step();
        spawner.AddScore(5);
        // Changes only the runtime config; the asset keeps 1, so finding 3 after the rescaling
        // proves the value was carried over.
        spawner.config!.damageToLens = 3f;
        // The coefficient grows by 0.1 per boss and is applied to the asset's values, not
        // compounded. After three bosses it is 1.3, squared 1.69: health 100 becomes 169, the
        // interval 1 / 1.69 = 0.5917, and the cap 16.9 is cut to 16. Speed follows the plain
        // coefficient, 2.6.
        for (int i = 0; i < bosses; i++) EventBus.TriggerBossEnd();
        var c = spawner.config;
        Assert.Equal(interval, c.spawnInterval, 6);
        Assert.Equal((speed, health, cap), (c.moveSpeed, c.maxHealth, c.maxActiveEnemies));
        Assert.Equal((15, 3f), (c.scoreValue, c.damageToLens));      // upgrades and growth outlive it
        Assert.Equal((1f, 100f, 10), (asset.spawnInterval, asset.maxHealth, asset.maxActiveEnemies));
    }

    [Fact]
    public void LensDamageGrowsAPointEveryTwoSeconds_AndTheBossPhasesGrowthIsTakenBack()
    {
        using var host = Host(0.1f);
        Boot();
        var spawner = Spawner(Config(c =>
        {
            c.damageToLens = 1f;
            // A 100 s interval keeps further spawns out of the test, so only the growth over time
            // matters.
            c.spawnInterval = 100f;
        }));
        spawner.GameObject.AddComponent<EnemyRuntimeUpgrade>();
        host.Step();
        // Ten seconds at one point per two seconds add 5 to the starting 1.
        host.StepSeconds(10f);
        Assert.Equal(6f, spawner.config!.damageToLens);
        // An enemy takes the lens damage the config holds when it is spawned.
        spawner.StartSpawning();
        Assert.Equal(6f, spawner.activeObjects[0].GetComponent<TestEnemy>()!.damageToLens);

        EventBus.TriggerBossStart();
        // Six seconds of boss phase add 3, giving 9. The boss's death drops those 3 again, and
        // ordinary growth then continues from 6.
        host.StepSeconds(6f);
        Assert.Equal(9f, spawner.config.damageToLens);
        EventBus.TriggerBossDied();
        Assert.Equal(6f, spawner.config.damageToLens);
        host.StepSeconds(2f);
        Assert.Equal(7f, spawner.config.damageToLens);
    }
}
