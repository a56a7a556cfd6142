/*
 * Follows one boss through its life: hidden, sliding in at timer end, fighting while it bobs,
 * dying, and hidden again with its values reset. Boss builds the boss and its manager and runs the
 * start step, so Host and Boot must come first. Tests then drive the boss through EventBus
 * triggers and light exposure, and BossLog records what was raised and in which state. Most of
 * them set appearDuration to 0 to skip the entrance. The step length given to Host fixes the times
 * that are checked.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.Boss;

public class SubmarineTests
{
    private static readonly Vector2 Hidden = EnemyContent.SubmarineHidden;
    private static readonly Vector2 OnScreen = EnemyContent.SubmarineOnScreen;

    /// <summary>The scene's boss and manager after the start steps; the boss has hidden itself.</summary>
    private static Submarine Boss(Deeplight.Engine.Hosting.TestHost host, out SubmarineManager manager)
    {
        manager = EnemyContent.CreateBoss();
        // The config goes in before the start step. Later tests count on these numbers: 100
        // health, 10 points a kill and speed 2.
        manager.submarineConfig = new EnemyDataConfig { maxHealth = 100f, scoreValue = 10, moveSpeed = 2f };
        var boss = manager.submarine!.GetComponent<Submarine>()!;
        Assert.False(boss.GameObject.ActiveSelf);
        host.Step();
        return boss;
    }

    /// <summary>A blow that takes all the boss's health in one light tick.</summary>
    private static void Kill(Submarine boss) => boss.AddLightExposure(MathF.Sqrt(boss.maxHealth * 10f + 10f));

    /// <summary>The boss's events and how it stood at each.</summary>
    private sealed class BossLog : IDisposable
    {
        public readonly List<string> Raised = [];
        /// <summary>
        /// NaN until the end event comes, so a range check on it cannot pass by accident.
        /// </summary>
        public float EndTime = float.NaN;
        public Vector2 ArrivedAt;
        private readonly Submarine boss;

        /// <summary>
        /// Subscribing here means that events raised before the log is made are absent from it. A
        /// test that wants the start must create the log before the timer end.
        /// </summary>
        public BossLog(Submarine boss)
        {
            this.boss = boss;
            EventBus.OnBossStart += Start;
            EventBus.OnEnemyScored += Scored;
            EventBus.OnBossDied += Died;
            EventBus.OnBossEnd += End;
        }

        private void Start()
        {
            // The position is taken inside the event because the bobbing moves the boss on
            // afterwards.
            ArrivedAt = boss.Transform.Position;
            Raised.Add($"start t={Time.ScaledTime:0.00}");
        }
        private void Scored(int points) => Raised.Add($"scored {points}");
        private void Died() => Raised.Add("died");
        private void End()
        {
            EndTime = Time.ScaledTime;
            Raised.Add($"end shown={boss.GameObject.ActiveSelf} alive={boss.IsAlive()}");
        }

        /// <summary>
        /// The bus is static and would otherwise keep calling this log. Named methods are used
        /// because a delegate built anew from the same object and method equals the subscribed one,
        /// so the removal finds it.
        /// </summary>
        public void Dispose()
        {
            EventBus.OnBossStart -= Start;
            EventBus.OnEnemyScored -= Scored;
            EventBus.OnBossDied -= Died;
            EventBus.OnBossEnd -= End;
        }
    }

    [Fact]
    public void TheBossSlidesInWithEasingAtTimerEnd_CannotBeHurtOnTheWay_AndStartsTheFightOnArrival()
    {
        using var host = Host(0.1f);
        Boot();
        var boss = Boss(host, out _);
        using var log = new BossLog(boss);
        EventBus.TriggerTimerEnd();
        Assert.True(boss.GameObject.ActiveSelf);
        // The slide's first pass runs inside the trigger: one step of 0.1 out of an entrance of 2
        // seconds gives 0.05 before easing.
        float s = MathUtil.SmoothStep01(0.1f / 2f);
        Near(Hidden + (OnScreen - Hidden) * s, boss.Transform.Position);
        host.Step(5);
        // With six passes of 0.1 done the boss is 0.3 of the way in. Kill would deal 101 points to
        // its 100 health, yet none may count.
        Kill(boss);
        Assert.Equal(100f, boss.Health);
        Assert.False(boss.CanTakeDamage);
        host.Step(15);
        Near(OnScreen, log.ArrivedAt, 0.15f);                   // the bobbing's first pass (0.1 up) has run before this handler
        Assert.True(boss.CanTakeDamage);
        // One start step in Boss and twenty steps here, each of 0.1, make 2.10, so the fight
        // starts in the very last of them.
        Assert.Equal(["start t=2.10"], log.Raised);
        EventBus.TriggerTimerEnd();                             // shown already: nothing
        Assert.Single(log.Raised);
    }

    [Fact]
    public void WithNoEntranceTimeTheFightStartsInsideTheTimerEnd()
    {
        using var host = Host(0.1f);
        Boot();
        var boss = Boss(host, out _);
        boss.appearDuration = 0f;
        int started = 0;
        EventBus.OnBossStart += () => started++;
        EventBus.TriggerTimerEnd();
        Assert.Equal(1, started);
        Assert.True(boss.IsBobbing);
    }

    [Fact]
    public void TheBossBobsAndTiltsInPhaseAboutItsArrivalHeight()
    {
        using var host = Host(0.05f);
        Boot();
        var boss = Boss(host, out _);
        boss.appearDuration = 0f;
        EventBus.TriggerTimerEnd();
        float timer = 0.05f;                                    // the first pass runs inside the start
        for (int i = 0; i < 40; i++)
        {
            // At speed 2 the angle grows by 0.4 a second: the first check is at sin(0.02), the
            // fortieth, at 2 seconds, at sin(0.8), about 0.72. Height and tilt share this one
            // value, which keeps them in phase.
            float a = MathF.Sin(timer * boss.MoveSpeed * 0.2f);
            Assert.Equal(OnScreen.Y + a * EnemyContent.SubmarineBobbing, boss.Transform.Position.Y, 4);
            Assert.Equal(a * 5f, boss.Transform.Rotation, 4);
            Assert.Equal(OnScreen.X, boss.Transform.Position.X);
            host.Step();
            timer += 0.05f;
        }
    }

    [Fact]
    public void AtItsDeathTheBossScoresAndDiesAtOnce_EndsAfterItsDeathMove_ThenHidesAndResets()
    {
        using var host = Host(0.05f);
        Boot();
        var boss = Boss(host, out _);
        boss.appearDuration = 0f;
        EventBus.TriggerTimerEnd();
        // Some bobbing first, so that the boss has left its rest height and angle and the later
        // check of a zero rotation means something.
        host.Step(10);
        using var log = new BossLog(boss);
        float killedAt = Time.ScaledTime;
        Kill(boss);
        // Both events are raised inside the killing call, before any step, and the score comes
        // before the death.
        Assert.Equal(["scored 10", "died"], log.Raised);
        Assert.False(boss.IsBobbing);
        Assert.False(boss.enemyCollider!.Enabled);
        // The end is due 1.6 seconds after the kill. At 1.55 the death move has already brought
        // the boss to its hidden place, but no third event may have come.
        host.StepSeconds(1.55f);
        Assert.Equal(2, log.Raised.Count);
        Assert.Equal(Hidden, boss.Transform.Position);
        host.StepSeconds(0.1f);
        // Handlers of the end still see the boss shown and dead; hiding and the reset follow the
        // event.
        Assert.Equal("end shown=True alive=False", log.Raised[2]);
        // The margin is one step of 0.05 plus a little for rounding.
        Assert.InRange(log.EndTime - killedAt, 1.6f - 0.051f, 1.6f + 0.051f);
        Assert.False(boss.GameObject.ActiveSelf);
        Assert.True(boss.IsAlive());
        Assert.Equal((100f, 0f), (boss.Health, boss.Transform.Rotation));
        Assert.True(boss.enemyCollider.Enabled);
        Assert.Equal(1f, GameManager.Instance!.GetIteration());
    }

    [Fact]
    public void EachBossAfterAnUpgradeChoiceHasTheBeatenCountTimesTheHealth_AndTheRaisedScore()
    {
        using var host = Host(0.1f);
        Boot();
        var boss = Boss(host, out var manager);
        boss.appearDuration = 0f;
        var healths = new List<float>();
        var scores = new List<int>();
        EventBus.OnEnemyScored += scores.Add;
        // Health in round k is 100 times the bosses beaten so far, but at least 100: rounds 0 and
        // 1 both give 100, round 4 gives 400. The bonus of 5 is added after the kill of round 2,
        // so scores change from 10 to 15 in round 3.
        for (int k = 0; k < 5; k++)
        {
            EventBus.TriggerTimerEnd();
            host.Step();
            healths.Add(boss.Health);
            // The blow is worked out from the current maxHealth, so it still kills in one tick as
            // health grows: for 400 it is the root of 4010, which deals 401 points.
            Kill(boss);
            host.RunUntil(() => !boss.GameObject.ActiveSelf, 100);
            if (k == 2) manager.AddScore(5);
            EventBus.TriggerProgressSelected();
            // Scaled time has to run for the next round, and a boss end can leave the game paused.
            Time.TimeScale = 1f;
        }
        Assert.Equal([100f, 100f, 200f, 300f, 400f], healths);
        Assert.Equal([10, 10, 10, 15, 15], scores);
        // Speed stands at 3, only 1.5 times its configured value, although health has grown
        // fourfold.
        Assert.Equal(2f * 1.5f, boss.MoveSpeed);
    }

    [Fact]
    public void HitSoundsAreSpacedByMoreThanSixTenthsOfARealSecond_AlsoWhilePaused()
    {
        using var host = Host(0.1f);
        Boot();
        var boss = Boss(host, out var manager);
        boss.appearDuration = 0f;
        EventBus.TriggerTimerEnd();
        var audio = AudioManager.Instance!;
        Assert.True(GameSounds.WaitUntilReady(TimeSpan.FromSeconds(60)));
        boss.AddLightExposure(10f);                            // 10 points: the boss's damage event
        Assert.True(audio.IsPlaying(AudioManager.SoundType.SubmarineHit));
        // With scaled time stopped, only real time can open the gap between two sounds.
        Time.TimeScale = 0f;
        host.Step(5);
        host.RenderAudio(0.5f);                                // the 0.4-second hit has ended
        // Half a second has passed, less than the 0.6 needed, so this call must stay silent.
        manager.HandleDamaged();
        Assert.False(audio.IsPlaying(AudioManager.SoundType.SubmarineHit));
        host.Step(2);
        // Now 0.7 seconds lie between this and the sound that played, but only 0.2 since the
        // refused call. A refusal therefore must not restart the wait.
        manager.HandleDamaged();
        Assert.True(audio.IsPlaying(AudioManager.SoundType.SubmarineHit));
    }
}
