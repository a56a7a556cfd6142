/*
 * Plays whole scenes through GameFlow and checks what the player would live through, rather than
 * one class at a time. The first test runs the Game scene from its start to the end of the first
 * boss, the second the Tutorial scene with its fixed targets. Both create the audio service before
 * StartGame, then advance time with flow.Step or Host.RunUntil, whose second argument bounds the
 * wait. Progress is read from the static EventBus and from each spawner's live activeObjects list.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.Boss;

public class GameLoopTests
{
    [Fact]
    public void OneIterationOfTheGameScene_EnemiesThenTheBossThenThePauseForTheUpgrade()
    {
        using var flow = new GameFlow();
        AudioContent.CreateAudioService();                          // the menu would have made it
        var events = new List<string>();
        EventBus.OnTimerEnd += () => events.Add("TimerEnd");
        EventBus.OnBossStart += () => events.Add("BossStart");
        EventBus.OnBossDied += () => events.Add("BossDied");
        EventBus.OnBossEnd += () => events.Add("BossEnd");

        flow.StartGame();
        var container = GameObject.Find(EnemyContent.ContainerName)!.Transform;
        var leeches = (GameObject.Find("LeechSpawner")!).GetComponent<EnemySpawner>()!;
        var torpedoes = (GameObject.Find("TorpedaSpawner")!).GetComponent<EnemySpawner>()!;
        Assert.True(leeches.IsSpawning);
        Assert.NotEmpty(leeches.activeObjects);                     // the first walker comes with the start
        flow.Step(30);
        Assert.True(container.ChildCount >= 2);
        Assert.All(leeches.activeObjects, go => Assert.NotNull(go.GetComponent<Scripts.Enemy.Enemy>()));

        flow.Host.RunUntil(() => events.Contains("BossStart"), 400);
        Assert.Equal(["TimerEnd", "BossStart"], events);
        Assert.DoesNotContain(flow.Host.LogCapture.Entries, e => e.Message.Contains("failed"));
        Assert.True(leeches.IsSpawning);                            // walkers keep coming while the boss fights
        Assert.True(torpedoes.IsSpawning);
        var boss = GameFlow.Find<Submarine>();
        Assert.True(boss.CanTakeDamage);

        // Light well beyond what the fan gives, until the boss breaks.
        flow.Host.RunUntil(() =>
        {
            // Exposure counts squared and times 0.1, so each call is worth 36 × 0.1 = 3.6 points
            // of damage.
            boss.AddLightExposure(6f);
            return events.Contains("BossDied");
        }, 200);
        Assert.False(torpedoes.IsSpawning);
        Assert.Equal(1f, Time.TimeScale);
        flow.Host.RunUntil(() => events.Contains("BossEnd"), 100);
        Assert.Equal(["TimerEnd", "BossStart", "BossDied", "BossEnd"], events);
        Assert.Equal(0f, Time.TimeScale);                           // paused for the upgrade choice
        Assert.Equal(1f, GameFlow.Game.GetIteration());
        Assert.False(boss.GameObject.ActiveSelf);
        // Two raises of 1.1 have reached the walkers by the first boss end, 1.21 times their
        // configured health. The equality is exact, so the order of the float multiplications
        // matters.
        Assert.Equal(1.1f * 1.1f * EnemyConfigs.Walker.maxHealth, leeches.config!.maxHealth);
        var puffers = (GameObject.Find("PuffishSpawner")!).GetComponent<EnemySpawner>()!;
        Assert.Single(puffers.activeObjects);                       // the gate opened at the first boss end

        int before = container.ChildCount;
        flow.Step(20);
        Assert.Equal(before, container.ChildCount);                 // nothing spawns while paused
    }
}

public class TutorialEnemiesTests
{
    [Fact]
    public void TheTutorialStandsThreeTargetsOnThreePoints_AndRefillsTheOnesMadeAfterTheRegenerationStarts()
    {
        using var flow = new GameFlow("Tutorial");
        AudioContent.CreateAudioService();
        flow.StartGame();
        flow.Step(30);
        var spawner = GameFlow.Find<EnemySpawner>();
        var targets = spawner.activeObjects.Select(go => go.GetComponent<Target>()!).ToList();
        Assert.Equal(3, targets.Count);
        Assert.Equal(3, targets.Select(t => t.Transform.Position).Distinct().Count());
        // The pattern tests the plain reference and the second check uses the engine's own
        // equality, under which a destroyed object equals null.
        Assert.False(GameFlow.Find<SubmarineManager>() is { } m && m != null);

        EventBus.TriggerEnemyRegenStart();
        targets[0].AddLightExposure(100f);
        // A snapshot is needed because the spawner goes on changing its list; Except then leaves
        // just the targets made after the regeneration event.
        var first = spawner.activeObjects.ToList();
        flow.Host.RunUntil(() => spawner.activeObjects.Except(first).Any(), 100);
        Assert.All(spawner.activeObjects.Except(first), go => Assert.True(go.GetComponent<Target>()!.IsRegenerating));
        // The target killed above is still in the snapshot but compares equal to null once
        // destroyed, so it is filtered out before its component is asked for.
        Assert.All(first.Where(go => go != null), go => Assert.False(go.GetComponent<Target>()!.IsRegenerating));
    }
}
