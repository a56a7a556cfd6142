/*
 * Covers the model shared by the enemies: damage from light, death with and without an animator,
 * forced removal, arrival at the lens, tint and tuning. Tests call Host and Boot first, then make
 * an enemy and step the host. Started adds a log that gathers damage, death and forced removal in
 * order, and marks whether the death sound was playing at that moment. Light damage is the square
 * of each exposure times 0.1; whole points are taken at a tick and the fraction waits in
 * DamageAccumulator.
 */
using System.Numerics;
using Deeplight.Engine.Animation;
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;
using Deeplight.Game.Tests.Optics;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.Enemy;

public class EnemyModelTests
{

    /// <summary>An enemy after its start step, with every event and sound written to one log.</summary>
    private static (TestEnemy enemy, List<string> log) Started(Deeplight.Engine.Hosting.TestHost host, float health = 10f, bool animated = false)
    {
        var enemy = MakeEnemy(new Vector2(20, 0), health: health);
        // Swimming (0.5 s a loop) until "Die" leads to a 2-second death.
        if (animated) enemy.GameObject.AddComponent<Animator>(a => a.Controller = new AnimatorController()
            .AddState("Swim", 0.5f, loop: true)
            .AddState("Dying", 2f)
            .AddTriggerTransition("Swim", "Dying", "Die"));
        var log = new List<string>();
        // The death sound is asked for between the damage and the death: it plays by the time the death is told.
        enemy.OnEnemyDamaged += () => log.Add(DeathSoundPlays() ? "damaged+EnemyDeath" : "damaged");
        enemy.OnEnemyDied += (e, score) => log.Add($"died:{score}");
        enemy.OnEnemyForcedDied += e => log.Add(DeathSoundPlays() ? "forced+EnemyDeath" : "forced");
        // The handlers are in place before this start step, so the log misses nothing from it.
        host.Step();
        return (enemy, log);
    }

    private static bool DeathSoundPlays() => AudioManager.Instance!.IsPlaying(AudioManager.SoundType.EnemyDeath);

    [Fact]
    public void TheFirstTickComesInsideTheReport_AndTheFractionCarriesOver()
    {
        using var host = Host();
        Boot();
        var (enemy, log) = Started(host);
        enemy.AddLightExposure(4f);                 // 16 × 0.1 = 1.6: one point now, 0.6 kept
        Assert.Equal(9f, enemy.Health);
        Assert.Equal(0.6f, enemy.DamageAccumulator, 5);
        Assert.Equal(1, enemy.damageActions);
        // The exposure was used up by the first tick, so later ticks find nothing new and the 0.6
        // stays below a whole point.
        host.Step(10);
        Assert.Equal(9f, enemy.Health);
        Assert.True(enemy.IsTakingLightDamage);     // runs on through empty ticks

        enemy.AddLightExposure(2f);                 // intensity 2 counts four: 0.6 + 0.4 = 1
        host.Step(2);
        Assert.Equal(8f, enemy.Health);
        Assert.Equal(["damaged", "damaged"], log);
    }

    [Fact]
    public void ExposureAddsUpBetweenTicks_AndSeveralPointsMayFallInOne()
    {
        using var host = Host();
        Boot();
        var (enemy, _) = Started(host);
        enemy.AddLightExposure(0f);                 // starts the routine with nothing to take
        // Each report is squared by itself: five of 1 give 5 × 0.1 = 0.5. Squaring their sum would
        // give 2.5 and cost health at once.
        for (int i = 0; i < 5; i++) enemy.AddLightExposure(1f);
        host.Step(2);
        Assert.Equal(10f, enemy.Health);            // 0.5
        for (int i = 0; i < 5; i++) enemy.AddLightExposure(1f);
        host.Step(2);
        Assert.Equal(9f, enemy.Health);             // 1.0
        // 27 × 0.1 = 2.7 on an accumulator that the point before had emptied, so health goes from
        // 9 to 7.
        for (int i = 0; i < 27; i++) enemy.AddLightExposure(1f);
        host.Step(2);
        Assert.Equal(7f, enemy.Health);             // 2.7: two points, 0.7 kept
        Assert.Equal(0.7f, enemy.DamageAccumulator, 4);
    }

    [Fact]
    public void AKillingTickEndsTheRoutineClean_AndNoRoutineStartsAtZeroHealth()
    {
        using var host = Host();
        Boot();
        var (enemy, log) = Started(host, health: 1f);
        enemy.AddLightExposure(MathF.Sqrt(27f));    // 2.7 at once, but the first point kills
        // The damage entry carries no sound mark because its event is raised before the death
        // sound is asked for. The 2 is the enemy's score.
        Assert.Equal(["damaged", "died:2"], log);
        Assert.True(DeathSoundPlays());
        Assert.Equal(0f, enemy.Health);
        // The 1.7 points left after the killing one are dropped, not kept.
        Assert.Equal(0f, enemy.DamageAccumulator);
        Assert.False(enemy.IsTakingLightDamage);
        Assert.False(enemy.enemyCollider!.Enabled);
        host.Step();
        // The C# reference still exists; the engine's equality reports a destroyed object as null.
        Assert.True(enemy == null);

        var (other, _) = Started(host);
        // Health is set directly, so no death has run and only the check for remaining health can
        // keep the routine from starting.
        other.Health = 0f;
        other.AddLightExposure(5f);
        Assert.False(other.IsTakingLightDamage);
    }

    [Fact]
    public void WithAnAnimatorDeathWaitsForThePlayingStatesLength_InScaledTime()
    {
        using var host = Host();
        Boot();
        var (enemy, log) = Started(host, animated: true);
        // All ten points go at once, and the damage event and the sound come straight away, but
        // the death event has to wait.
        enemy.Damage(10f);
        Assert.Equal(["damaged"], log);
        Assert.True(DeathSoundPlays());
        host.Step();
        Assert.True(enemy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Dying"));
        enemy.Kill();
        enemy.Damage(1f);                            // dying already: the damage counts, the death does not repeat
        Assert.Equal(["damaged", "damaged+EnemyDeath"], log);

        // Twenty steps at time scale 0 must not shorten the wait. Of the steps that count, one
        // came before the pause and eight follow, and the death arrives with the next, the tenth.
        Time.TimeScale = 0f;
        host.Step(20);
        Time.TimeScale = 1f;
        host.Step(8);
        Assert.Equal(2, log.Count);
        host.Step();
        Assert.Equal(["damaged", "damaged+EnemyDeath", "died:2"], log);
        // A death started again by the second Kill or Damage would show up as a fourth entry in
        // these steps.
        host.Step(30);
        Assert.Equal(3, log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForceKillRemovesWithoutDeathOrScore(bool dying)
    {
        using var host = Host();
        Boot();
        var (enemy, log) = Started(host, animated: true);
        // Kill starts the death wait and its sound. ForceKill must then cancel that wait, or
        // "died:2" would follow within the thirty steps. By itself it plays no death sound, hence
        // the two expected entries.
        if (dying) enemy.Kill();
        enemy.ForceKill();
        host.Step(30);
        Assert.Equal([dying ? "forced+EnemyDeath" : "forced"], log);
        Assert.True(enemy == null);
    }

    [Theory]
    [InlineData(2f, 2.6f, 0f, true)]    // exactly at 1.3 × the handle radius
    [InlineData(2f, 2.7f, 0f, false)]
    [InlineData(3f, 3.8f, 0f, true)]
    [InlineData(-1f, 2.5f, 0f, true)]   // no lens outline in the scene: a radius of 2
    public void ArrivalAtTheLensIsWithinOnePointThreeHandleRadii(float handleRadius, float x, float y, bool arrives)
    {
        using var host = Host();
        Boot();
        // A negative radius in the test data means that no lens is made, and the enemy then falls
        // back to a radius of 2.
        if (handleRadius > 0f) new GameObject("Lens").AddComponent<TestLensShape>(s => s.rotationHandleRadius = handleRadius);
        new GameObject("LensDamageSystem").AddComponent<LensDamageSystem>();
        var enemy = MakeEnemy(new Vector2(x, y), withBody: true);
        // Standing still, the enemy is judged at exactly the given distance: for radius 3 the
        // limit is 3.9, so 3.8 is inside.
        enemy.moveSpeed = 0f;
        enemy.Initialize(Vector2.Zero);
        var reached = new List<EnemyDamagedBase>();
        enemy.OnEnemyReachedLens += reached.Add;
        host.Step(2);
        Assert.Equal(1.3f * (handleRadius > 0f ? handleRadius : 2f), enemy.DistanceToTargetStop);
        Assert.Equal(arrives, enemy.HasReachedTarget);
        // Two steps have run, yet arrival is reported once.
        Assert.Equal(arrives ? 1 : 0, reached.Count);
        Assert.Equal(arrives ? 1 : 0, LensDamageSystem.Instance!.EnemiesAtLens.Count);
    }

    [Fact]
    public void AWalkerStopsAtTheLensAndDoesNotMoveInTheFrameItArrives()
    {
        using var host = Host(0.02f);
        Boot();
        var enemy = MakeEnemy(new Vector2(8, 0), withBody: true);
        enemy.moveSpeed = 2f;
        enemy.Initialize(Vector2.Zero);
        // The way from 8 to the limit of 2.6 is 5.4 units, 2.7 seconds at speed 2 or about 135
        // steps, well within the 500.
        host.RunUntil(() => enemy.HasReachedTarget, 500);
        var at = enemy.Transform.Position;
        host.Step(20);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(Vector2.Zero, enemy.enemyRigidbody!.LinearVelocity);
        // The enemy may pass the limit by no more than one step's travel, 2 × 0.02 = 0.04, plus a
        // little for rounding.
        Assert.InRange(at.X, 2.6f - 2f * 0.02f - 1e-4f, 2.6f);
    }

    /// <summary>
    /// The share of health is held between 0 and 1: 5 of 10 gives an even mix, 15 counts as full
    /// and -5 as zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 1f)]
    [InlineData(5f, 0.5f, 0f, 0.5f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(15f, 0f, 0f, 1f)]
    [InlineData(-5f, 1f, 0f, 0f)]
    public void TheTintRunsFromTheEndColourAtZeroToTheStartColourAtFullHealth(float health, float r, float g, float b)
    {
        using var host = Host();
        Boot();
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        palette.enemyStartColor = new Color(0, 0, 1, 1);
        palette.enemyEndColor = new Color(1, 0, 0, 1);
        var enemy = MakeEnemy(new Vector2(20, 0), health: 10f);
        enemy.ApplyConfig(new RuntimeEnemyData(new EnemyDataConfig { maxHealth = 10f }));
        Assert.Equal(new Color(0, 1, 0, 1), enemy.spriteRenderer!.Color);   // before its start step: the constructor's green
        host.Step();
        Assert.Equal(palette.backgroundColor, enemy.backRenderer!.Color);
        enemy.Health = health;
        // Damage of 0 leaves the health as set and serves to have the tint worked out again.
        enemy.Damage(0f);
        Assert.Equal(new Color(r, g, b, 1), enemy.spriteRenderer.Color);
    }

    [Fact]
    public void ApplyConfigTakesTheKindsTuning()
    {
        using var host = Host();
        Boot();
        var enemy = MakeEnemy(new Vector2(20, 0));
        enemy.ApplyConfig(new RuntimeEnemyData(new EnemyDataConfig { maxHealth = 40f, scoreValue = 7, moveSpeed = 3f, damageToLens = 2.5f }));
        // The last 40 is the current health, which ApplyConfig fills to the new maximum.
        Assert.Equal((40f, 7, 3f, 2.5f, 40f), (enemy.maxHealth, enemy.scoreValue, enemy.moveSpeed, enemy.damageToLens, enemy.Health));
    }
}
