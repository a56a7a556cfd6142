/*
 * Checks LensDamageSystem's sums for damage and regeneration, the events it raises and what
 * remains after it is reset or destroyed. The Fixture boots a configuration, logs three EventBus
 * events as text and adds the system; tests then bring enemies with AtLens, advance with Ticks and
 * compare health and log. Damage has its first tick at once on arrival, so waiting n ticks gives n
 * + 1 helpings.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Optics;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.LensHealth;

public class LensDamageSystemTests
{
    private const int FramesPerTick = 5;   // 0.5 s ticks at 0.1 s frames

    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = OpticsFixture.Host(0.1f);
        public readonly List<string> Log = [];
        public LensDamageSystem Lens = null!;

        /// <summary>
        /// The configuration must be booted before the system is added, since it takes its maximum
        /// and rate from there. The log is cleared last, so a test sees only the events it causes
        /// itself. Regeneration defaults to 0 to keep it out of the damage sums.
        /// </summary>
        public Fixture(float regeneration = 0f, float maxHealth = 1000f)
        {
            Boot(c => { c.lensRegeneration = regeneration; c.maxLensHealth = maxHealth; });
            // The invariant culture keeps the decimal point, so the expected strings match on
            // machines that write a decimal comma.
            EventBus.OnLensHealthChanged += f => Log.Add($"health:{f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            EventBus.OnLensDamaged += () => Log.Add("damaged");
            EventBus.OnLensDestroyed += () => Log.Add("destroyed");
            Lens = new GameObject("LensDamageSystem").AddComponent<LensDamageSystem>();
            Host.Step();
            Log.Clear();
        }

        /// <summary>
        /// Reports the arrival directly instead of moving the enemy there, so the first damage tick
        /// happens inside this call.
        /// </summary>
        public TestEnemy AtLens(float damageToLens)
        {
            var enemy = MakeEnemy(new Vector2(30, 0));
            enemy.damageToLens = damageToLens;
            Lens.EnemyReachedLens(enemy, 0f);
            return enemy;
        }

        public void Ticks(int ticks) => Host.Step(ticks * FramesPerTick);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void OneEnemyTakesOnePointASecond_InWholePointsAtEachTick()
    {
        using var f = new Fixture();
        f.AtLens(1f);
        Assert.Equal(1000f, f.Lens.CurrentLensHealth);    // the first tick, at once, only adds 0.5
        f.Ticks(1);
        Assert.Equal(999f, f.Lens.CurrentLensHealth);
        f.Ticks(4);
        // Six ticks of 0.5 so far make 3 points. Fractions are carried over until a whole point is
        // due.
        Assert.Equal(997f, f.Lens.CurrentLensHealth);
        Assert.Equal(["health:0.999", "damaged", "health:0.998", "damaged", "health:0.997", "damaged"], f.Log);
    }

    [Fact]
    public void ThreeEnemiesTakeTheirSumEachTick_AndAnEnemyArrivingTwiceCountsOnce()
    {
        using var f = new Fixture();
        var first = f.AtLens(2f);
        f.AtLens(2f);
        f.AtLens(2f);
        // The repeated arrival must neither list the enemy again nor start a second damage
        // routine.
        f.Lens.EnemyReachedLens(first, 0f);
        Assert.Equal(3, f.Lens.EnemiesAtLens.Count);
        f.Ticks(1);
        // One routine: the first arrival's tick (1 point), then 3 points a tick.
        Assert.Equal(1000f - 1f - 3f, f.Lens.CurrentLensHealth);
        // One event for each whole point: one at the first arrival and three at the tick.
        Assert.Equal(4, f.Log.Count(e => e == "damaged"));
    }

    [Fact]
    public void TheLastHitClampsToZero_AndTheLensIsDestroyedOnce()
    {
        using var f = new Fixture(maxHealth: 10f);
        f.Lens.SetHealthForTest(0.5f);
        f.AtLens(2f);     // 2 × 0.5 = 1 point at once
        // The event carries the value before clamping: 0.5 - 1 = -0.5, and -0.5 / 10 = -0.05. Only
        // the stored health is held at 0.
        Assert.Equal(["health:-0.05", "damaged", "destroyed"], f.Log);
        Assert.Equal(0f, f.Lens.CurrentLensHealth);
        Assert.False(f.Lens.IsDamaging);
        f.Ticks(4);
        f.AtLens(1f);
        f.Ticks(2);
        Assert.Single(f.Log, e => e == "destroyed");
    }

    [Fact]
    public void BothRegenerationRoutinesFollowTheLastEnemysDeath()
    {
        using var f = new Fixture(regeneration: 2f);
        f.Lens.SetHealthForTest(990f);
        // An enemy with no damage occupies the lens without changing its health, so its death
        // alone starts the regeneration.
        var enemy = f.AtLens(0f);
        enemy.Kill();      // active: 2 × 0.5 = 1 point at once and at every tick; passive: 0.5 × 2 × 0.5 a tick
        var seen = new List<float> { f.Lens.CurrentLensHealth };
        for (int i = 0; i < 4; i++)
        {
            f.Ticks(1);
            seen.Add(f.Lens.CurrentLensHealth);
        }
        // Active healing adds 1 at once and 1 at each tick. The passive half points first count at
        // tick one and make a whole point at every second tick, so the steps are 1, 2, 1, 2.
        Assert.Equal([991f, 992f, 994f, 995f, 997f], seen);

        f.AtLens(0f);      // an arrival stops both
        Assert.False(f.Lens.IsRegenerating || f.Lens.IsRegeneratingPassively);
        f.Ticks(3);
        Assert.Equal(997f, f.Lens.CurrentLensHealth);
    }

    [Theory]
    [InlineData(0f, 990f)]     // a new configuration: no regeneration at all
    [InlineData(2f, 1000f)]    // at full health the active routine never starts, the passive one ends at once
    public void NoRegenerationWithoutARate_OrAtFullHealth(float rate, float health)
    {
        using var f = new Fixture(regeneration: rate);
        f.Lens.SetHealthForTest(health);
        f.AtLens(0f).Kill();
        Assert.False(f.Lens.IsRegenerating);
        Assert.False(f.Lens.IsRegeneratingPassively);
        f.Ticks(3);
        Assert.Equal(health, f.Lens.CurrentLensHealth);
    }

    [Fact]
    public void BossEndRestoresTheLens_AndForgetsTheEnemiesAtIt()
    {
        using var f = new Fixture();
        var enemy = f.AtLens(4f);
        f.Ticks(2);
        Assert.True(f.Lens.CurrentLensHealth < 1000f);
        f.Log.Clear();
        EventBus.TriggerBossEnd();
        Assert.Equal(["health:1"], f.Log);
        Assert.Equal(1000f, f.Lens.CurrentLensHealth);
        // The enemy is still alive, so a routine or list entry that survived the reset would lower
        // the health here.
        f.Ticks(3);
        Assert.Equal(1000f, f.Lens.CurrentLensHealth);
        enemy.Kill();      // its death now only runs the regeneration check
        Assert.Empty(f.Lens.EnemiesAtLens);
    }

    [Fact]
    public void AnUpgradeRaisesTheMaximumButNotTheHealth()
    {
        using var f = new Fixture(maxHealth: 100f);
        // Changing the configuration is not enough; the system takes the new maximum when the
        // progress event is raised.
        GameManager.Instance!.config!.maxLensHealth = 200f;
        EventBus.TriggerProgressSelected();
        Assert.Equal((100f, 200f), (f.Lens.CurrentLensHealth, f.Lens.MaxLensHealth));
        Assert.Empty(f.Log);
        f.Lens.ApplyDamageToLens(1f);
        // 100 - 1 = 99 points, now measured against the new maximum: 99 / 200 = 0.495.
        Assert.Equal("health:0.495", f.Log[0]);
    }

    [Fact]
    public void GameOverEndsTheLensHealth_AndItsRoutinesAndHandlersGoWithIt()
    {
        using var f = new Fixture(regeneration: 2f, maxHealth: 10f);
        // What the game state holder does on a destroyed lens: stop time and end the game.
        EventBus.OnLensDestroyed += () => { Time.TimeScale = 0f; EventBus.TriggerGameOver(); };
        var survivor = f.AtLens(0f);
        f.Lens.SetHealthForTest(1f);
        f.AtLens(2f);
        f.Ticks(1);
        Assert.Contains("destroyed", f.Log);
        Assert.True(f.Lens == null);
        // Time runs again, so a routine left behind would tick during the steps below, and a
        // handler left behind would hear the survivor's death.
        Time.TimeScale = 1f;
        survivor.Kill();
        f.Ticks(2);
        Assert.Single(f.Log, e => e == "destroyed");
    }

    [Fact]
    public void OnceGoneItNoLongerHearsTheEnemiesItFollowed()
    {
        using var f = new Fixture(regeneration: 2f);
        var listed = f.AtLens(0f);
        var forgotten = f.AtLens(0f);
        // The reset empties the list but both enemies live on. One is then listed again, so the
        // test covers an enemy in the list and one outside it.
        f.Lens.ResetLensHealth();
        f.Lens.EnemyReachedLens(listed, 0f);
        // Below the maximum, so a death that was still heard would try to start regeneration and
        // show up in the log or as a warning.
        f.Lens.SetHealthForTest(500f);
        f.Log.Clear();
        EngineObject.Destroy(f.Lens);
        f.Host.Step();
        forgotten.Kill();
        listed.Kill();
        Assert.Empty(f.Log);
        Assert.DoesNotContain(f.Host.LogCapture.Messages(LogLevel.Warning), m => m.Contains("Routine not started"));
    }

    [Fact]
    public void ASecondLensHealthRemovesItself()
    {
        using var f = new Fixture();
        var second = new GameObject("Second").AddComponent<LensDamageSystem>();
        f.Host.Step();
        Assert.True(second == null);
        Assert.Same(f.Lens, LensDamageSystem.Instance);
    }
}
