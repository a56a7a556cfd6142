/*
 * Runs the walker, jellyfish, puffer fish, target and torpedo headless, on a host stepped with a
 * frame length that each test picks. A test opens its host, calls Boot, then makes enemies through
 * Spawn, which applies a config before it initialises; the puffer tests go through Puffer, which
 * adds a camera and runs one frame first. After that the test moves time or touches through the
 * host and reads speed, health, sounds and events back from the enemy. Expected numbers depend on
 * the frame length, so changing one means working out the other again.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Input;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Optics.OpticsFixture;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;
using Walker = Deeplight.Game.Scripts.Enemy.Enemy;

namespace Deeplight.Game.Tests.EnemyKinds;

public class EnemyKindsTests
{
    /// <summary>An enemy made from its scene template as a spawner makes it: configured, then initialised.</summary>
    private static T Spawn<T>(Template template, Vector2 at, Action<EnemyDataConfig>? tune = null, Vector2? target = null) where T : EnemyBase
    {
        // Each enemy starts from a fresh config, so a value that tune leaves alone keeps its
        // default. Tuning has to come before CreateRuntimeCopy, because the enemy is handed the
        // result of that call and not this object.
        var config = new EnemyDataConfig();
        tune?.Invoke(config);
        var enemy = EngineObject.Instantiate(template, at).GetComponent<T>()!;
        enemy.ApplyConfig(config.CreateRuntimeCopy());
        // A target of (0, 0) is still a given target: only null takes the parameterless
        // Initialize, where the enemy has to find its own heading.
        if (target is { } t) enemy.Initialize(t);
        else enemy.Initialize();
        return enemy;
    }

    private static void MainCamera() => new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>(c => c.OrthographicSize = 7f);

    private static bool Playing(SoundType sound) => AudioManager.Instance!.IsPlaying(sound);

    [Fact]
    public void TheWalkerPulsesTwoUnitsFasterInTheFirstHalfOfEverySecond_AndFacesItsTarget()
    {
        using var host = Host(0.01f);
        Boot();
        var walker = Spawn<Walker>(EnemyTemplates.Walker, new Vector2(10f, 0f), c => c.moveSpeed = 1.5f, target: new Vector2(0f, 0f));
        Assert.Equal(90f, walker.Transform.Rotation, 3);           // up turned onto -x
        // The walker starts in the fast half of its pulse, so the speed is 1.5 + 2 = 3.5, pointed
        // from (10, 0) along -x to the target.
        Near(new Vector2(-3.5f, 0f), walker.enemyRigidbody!.LinearVelocity);
        host.Step();
        // Each half second includes its start and excludes its end: 0.49 is still fast, 0.5 is
        // already slow and 1.0 is fast again. Speed follows currentTime directly, so no frame has
        // to run between setting one and reading the other.
        foreach (var (t, speed) in new[] { (0.49f, 3.5f), (0.5f, 1.5f), (0.99f, 1.5f), (1.0f, 3.5f), (1.5f, 1.5f) })
        {
            walker.currentTime = t;
            Assert.Equal(speed, walker.Speed);
        }
        // From a clock set back to zero, ten frames of 0.01 s must add up to 0.1 s, and walking
        // that far must not turn the enemy.
        walker.currentTime = 0f;
        host.Step(10);
        Assert.Equal(0.1f, walker.currentTime, 4);
        Assert.Equal(90f, walker.Transform.Rotation, 3);
    }

    [Fact]
    public void AWalkerWithoutTargetHeadsForTheOrigin_AndStaysAtTheLensUntilKilled()
    {
        using var host = Host(0.05f);
        Boot();
        // The system has to exist before the walker arrives, since the check at the end reads its
        // list of enemies at the lens.
        new GameObject("LensDamageSystem").AddComponent<LensDamageSystem>();
        var walker = Spawn<Walker>(EnemyTemplates.Walker, new Vector2(0f, -6f), c => c.moveSpeed = 2f);
        // From (0, -6) the way to the origin is straight up, at the configured 2 plus the pulse's
        // 2.
        Near(new Vector2(0f, 4f), walker.enemyRigidbody!.LinearVelocity);
        host.RunUntil(() => walker.HasReachedTarget, 400);
        // At 2 to 4 units a second, two more seconds of walking would carry it about 6 units
        // further. The narrow range for Y below therefore shows that it stopped on arrival.
        host.StepSeconds(2f);
        Assert.True(walker.IsAlive());
        Assert.InRange(walker.Transform.Position.Y, -2.6f, -2.2f);
        Assert.Single(LensDamageSystem.Instance!.EnemiesAtLens);
    }

    [Fact]
    public void TheJellyfishRisesAtItsPulsingSpeed_AndTheRemovalZoneRemovesItWithoutScore()
    {
        using var host = Host(0.05f);
        Boot();
        EnemyContent.CreateRemovalZone();                      // a trigger above the top of the screen
        var jelly = Spawn<Meduse>(EnemyTemplates.Jellyfish, new Vector2(0f, 6f), c => c.moveSpeed = 2f);
        // Straight after the spawn the velocity is the plain configured speed; the factor and the
        // pulse show only once a frame has run.
        Assert.Equal(new Vector2(0f, 2f), jelly.enemyRigidbody!.LinearVelocity);
        int died = 0, forced = 0;
        // The two events tell a kill from a removal: only OnEnemyDied carries a score, so the zone
        // must raise the forced one alone.
        jelly.OnEnemyDied += (_, _) => died++;
        jelly.OnEnemyForcedDied += _ => forced++;
        host.Step();
        Assert.InRange(jelly.BaseSpeed, 1f, 4f);               // 2 × a factor from 0.5 to 2
        // The pulse starts at the base speed and rises: sin(2t) + 1 at t = 0, 0.05, 0.1, 0.15 s.
        foreach (float factor in new[] { 1f, 1.0998f, 1.1987f, 1.2955f })
        {
            // Dividing by BaseSpeed takes out this jellyfish's own factor and leaves the pulse: at
            // 0.05 s that is sin(0.1) + 1 = 1.0998.
            Assert.Equal(factor, jelly.enemyRigidbody.LinearVelocity.Y / jelly.BaseSpeed, 3);
            host.Step();
        }
        // The variable is never reassigned; comparing it with null turns true once the engine has
        // destroyed the object.
        host.RunUntil(() => jelly == null, 400);
        Assert.Equal((0, 1), (died, forced));
    }

    /// <summary>A puffer fish in view with the camera, waiting for its start step.</summary>
    private static ObstacleFish Puffer(TestHost host, Action<EnemyDataConfig>? tune = null)
    {
        MainCamera();
        var fish = Spawn<ObstacleFish>(EnemyTemplates.PufferFish, new Vector2(3f, -2f), tune);
        host.Step();
        return fish;
    }

    private static void Tap(TestHost host, Vector2 world, int touches = 1)
    {
        // Every press goes in before the one step, so several touches land in the same frame, each
        // under its own id. The releases follow in a second frame, which makes a tap two frames
        // long.
        for (int i = 0; i < touches; i++) host.TouchDown(i, host.WorldToScreen(world));
        host.Step();
        for (int i = 0; i < touches; i++) host.TouchUp(i, host.WorldToScreen(world));
        host.Step();
    }

    [Fact]
    public void APufferFishHasTenHealthWhateverItsConfig_SwellsWithEachTap_AndPopsOnTheTenth()
    {
        using var host = Host(0.05f);
        Boot();
        // The 500 health must be ignored in favour of 10, while the score of 3 must come through
        // in the death event. The tiny speed keeps the fish practically still during the taps.
        var fish = Puffer(host, c => { c.maxHealth = 500f; c.moveSpeed = 0.001f; c.scoreValue = 3; });
        var died = new List<int>();
        fish.OnEnemyDied += (_, score) => died.Add(score);
        Assert.Equal(10f, fish.maxHealth);
        var circle = (CircleCollider2D)fish.enemyCollider!;
        Assert.Equal(1.2f, circle.Radius);
        // Each tap takes one health and adds 0.25 to the radius: after four taps the fish has 6
        // health and a radius of 2.2. The loop stops at nine because the tenth tap kills.
        for (int k = 1; k <= 9; k++)
        {
            Tap(host, fish.Transform.Position);
            Assert.Equal((k, 10f - k), (fish.CurrentClicks, fish.Health));
            Assert.Equal(1.2f + 0.25f * k, circle.Radius, 4);
        }
        Assert.True(Playing(SoundType.FishHit));
        // Checked before the last tap, so that the death sound heard afterwards can only come from
        // that tap.
        Assert.False(Playing(SoundType.EnemyDeath));
        Tap(host, fish.Transform.Position);
        Assert.Equal(3.7f, circle.Radius, 4);
        Assert.True(Playing(SoundType.EnemyDeath));
        // Death takes a while to finish. Within this second the event must be raised exactly once,
        // and the object must be gone.
        host.StepSeconds(1f);
        Assert.Equal([3], died);
        Assert.True(fish == null);
    }

    [Fact]
    public void TwoTouchesInOneFrameCountTwice_TapsCountWhilePaused_AndMouseClicksNever()
    {
        using var host = Host(0.05f);
        Boot();
        var fish = Puffer(host, c => c.moveSpeed = 0.001f);
        Tap(host, fish.Transform.Position, touches: 2);
        Assert.Equal(2, fish.CurrentClicks);
        // Without a mouse mapping a click is no touch, so the count has to stay at 2.
        host.Click(host.WorldToScreen(fish.Transform.Position));
        host.Step(2);
        Assert.Equal(2, fish.CurrentClicks);
        // With time frozen the next tap still counts: the third click leaves 10 - 3 = 7 health.
        Time.TimeScale = 0f;
        Tap(host, fish.Transform.Position);
        Assert.Equal((3, 7f), (fish.CurrentClicks, fish.Health));
    }

    [Fact]
    public void UnderTheDesktopMapping_ALeftClickOnAPufferFishTakesATapsHealth_UntilATouchScreenShowsItself()
    {
        using var host = Host(0.05f);
        Boot();
        var fish = Puffer(host, c => c.moveSpeed = 0.001f);
        var mapping = new MouseAsTouch();
        var screen = host.WorldToScreen(fish.Transform.Position);
        // Stands in for one frame of a desktop loop: the mapping turns the button state into input
        // events, which must be queued before the step to be seen in that frame. The fish gets no
        // other input here, so its click count measures what the mapping produced.
        void Mouse(bool down, int realTouches = 0)
        {
            var events = new List<InputEvent>();
            mapping.Poll(down, screen, realTouches, events);
            foreach (var e in events) host.Backend.Enqueue(e);
            host.Step();
        }

        Mouse(down: true);
        Mouse(down: false);
        Assert.Equal((1, 10f - fish.DamagePerTap), (fish.CurrentClicks, fish.Health));
        Mouse(down: true);
        Mouse(down: true);                      // held: one tap, not one a frame
        Mouse(down: false);
        Assert.Equal(2, fish.CurrentClicks);

        Mouse(down: true, realTouches: 1);      // a real touch screen: the mouse is a mouse again
        Mouse(down: false);
        // No real touch is reported any more, yet this click must not count either: one real touch
        // turns the mapping off for good, not just for that frame.
        Mouse(down: true);
        Mouse(down: false);
        Assert.Equal(2, fish.CurrentClicks);
        Assert.False(mapping.Active);
    }

    [Fact]
    public void ATapCountsOnlyWhenThePointTestFindsTheFishFirst()
    {
        using var host = Host(0.05f);
        Boot();
        var cover = new GameObject("Cover");
        cover.Transform.Position = new Vector2(3f, -2f);
        // The cover spans x from 2.5 to 3.5 around the fish's own centre, while the fish's radius
        // of 1.2 reaches to 4.2. A tap at 3 hits both and is lost to the cover, one at 3.9 hits
        // the fish alone, and one at 8 hits neither.
        cover.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1f, 1f));
        var fish = Puffer(host, c => c.moveSpeed = 0.001f);
        Tap(host, new Vector2(3f, -2f));
        Assert.Equal(0, fish.CurrentClicks);
        Tap(host, new Vector2(3.9f, -2f));                   // inside the fish, outside the cover
        Assert.Equal(1, fish.CurrentClicks);
        Tap(host, new Vector2(8f, -2f));
        Assert.Equal(1, fish.CurrentClicks);
    }

    [Fact]
    public void ATargetStandsStill_RefillsSixtyPointsASecondWhileRegenerating_AndShowsItOnItsBar()
    {
        using var host = Host(0.05f);
        Boot();
        var target = Spawn<Target>(EnemyTemplates.TutorialTarget, new Vector2(5f, 0f), c => c.maxHealth = 100f);
        host.Step();
        target.AddLightExposure(MathF.Sqrt(600f));            // 60 points in the first tick
        Assert.Equal(40f, target.Health);
        Assert.Equal(0.4f, target.progressBar!.FillAmount, 4);
        // At 60 points a second, one second brings 40 back to the full 100. The second call starts
        // a regeneration that is already running, and a single stop must still end it.
        target.StartRegeneration();
        target.StartRegeneration();
        host.StepSeconds(1f);
        Assert.Equal(100f, target.Health);
        Assert.Equal(1f, target.progressBar.FillAmount);
        Assert.Equal(new Vector2(5f, 0f), target.Transform.Position);
        target.StopRegeneration();
        Assert.False(target.IsRegenerating);
    }

    [Fact]
    public void ATorpedoLaunchesLeftward_AcceleratesToItsSpeed_AndTurnsToTheLens()
    {
        using var host = Host(0.02f);
        Boot();
        // Launch direction and starting speed vary from one torpedo to the next, so the limits are
        // checked over twenty launches. A torpedo starts at 80 to 100 percent of its configured
        // speed, here 4 to 5.
        for (int i = 0; i < 20; i++)
        {
            var t = Spawn<Torpeda>(EnemyTemplates.Torpedo, new Vector2(10f, 2f), c => c.moveSpeed = 5f, target: Vector2.Zero);
            Assert.InRange(t.CurrentSpeed, 4f, 5f);
            // The small allowance covers rounding when a launch goes almost straight up or down
            // and X is close to zero.
            Assert.True(t.CurrentDirection.X <= 1e-6f, $"launched to the right: {t.CurrentDirection}");
            Assert.Equal(1f, t.CurrentDirection.Length(), 4);
            EngineObject.Destroy(t.GameObject);
        }
        host.Step();
        var torpedo = Spawn<Torpeda>(EnemyTemplates.Torpedo, new Vector2(10f, 2f), c => c.moveSpeed = 5f, target: Vector2.Zero);
        host.StepSeconds(0.2f);
        Assert.Equal(5f, torpedo.CurrentSpeed);
        // The lens is at the origin, so the negated position points to it. The dot product of two
        // unit vectors is the cosine of the angle between them: 1 means heading straight for the
        // lens, and it must not fall while the torpedo turns.
        var toLens = Vector2.Normalize(-torpedo.Transform.Position);
        float before = Vector2.Dot(torpedo.CurrentDirection, toLens);
        host.StepSeconds(0.5f);
        Assert.True(Vector2.Dot(torpedo.CurrentDirection, Vector2.Normalize(-torpedo.Transform.Position)) > before - 1e-3f);
        var d = torpedo.CurrentDirection;
        // The factor turns radians into degrees, and 90 is taken off because the torpedo's own up
        // is its front. Heading along -x gives 180 - 90 = 90, the same rotation as the walker's.
        Assert.Equal(MathF.Atan2(d.Y, d.X) * 57.29578f - 90f, torpedo.Transform.Rotation, 3);
    }

    [Fact]
    public void ATorpedoThatReachesTheLensExplodes_CountsAtTheLensDuringItsDeathWait_AndScoresAfter()
    {
        using var host = Host(0.02f);
        Boot();
        new GameObject("LensDamageSystem").AddComponent<LensDamageSystem>();
        // The seed must be set before the spawn, because the launch direction is already fixed
        // when Spawn returns.
        Rng.Seed(3);                                            // some launches circle the lens for a while
        var torpedo = Spawn<Torpeda>(EnemyTemplates.Torpedo, new Vector2(4f, 0f), c => { c.moveSpeed = 5f; c.scoreValue = 3; }, target: Vector2.Zero);
        var died = new List<int>();
        torpedo.OnEnemyDied += (_, s) => died.Add(s);
        host.RunUntil(() => torpedo.HasReachedTarget, 200);
        // Unlike the walker, a torpedo dies by arriving. Until its death wait is over the object
        // still exists and counts at the lens, but the death event, and with it the score, is held
        // back.
        Assert.False(torpedo.IsAlive());
        Assert.True(Playing(SoundType.EnemyDeath));
        Assert.True(Playing(SoundType.TorpedaDeath));
        Assert.Single(LensDamageSystem.Instance!.EnemiesAtLens);
        Assert.Empty(died);
        host.StepSeconds(1f);
        Assert.Equal([3], died);
        Assert.True(torpedo == null);
    }
}
