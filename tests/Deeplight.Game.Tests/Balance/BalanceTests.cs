using System.Numerics;
using Deeplight.BalanceProbe;
using Deeplight.Engine.Core;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.Balance;

public class BalanceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnIdlePlayer_SinksNoBoss_TheLensBreaksInTheFirstRound(int seed)
    {
        var rounds = ProbeGame.Play(seed, new IdlePlayer(), maxGameSeconds: 180f);
        Assert.DoesNotContain(rounds, r => r.End == RoundEnd.BossSunk);
        Assert.Equal(RoundEnd.LensBroke, Assert.Single(rounds).End);
    }

    /// <summary>A short death round counts against the balance; a round the probe's time limit cut off does not.</summary>
    [Fact]
    public void TheRoundRatio_ComparesEveryRoundThatEnded_ButNotOneCutOffByTheTimeLimit()
    {
        static RoundResult Round(float seconds, RoundEnd end) => new(1, seconds, 0f, 0, end);
        Assert.Equal(0.4f, ProbeReport.WorstRoundRatio([Round(50f, RoundEnd.BossSunk), Round(20f, RoundEnd.LensBroke)]));
        Assert.Equal(1f, ProbeReport.WorstRoundRatio([Round(50f, RoundEnd.BossSunk), Round(60f, RoundEnd.BossSunk), Round(5f, RoundEnd.OutOfTime)]));
    }

    /// <summary>
    /// Torpedoes as fast as after the 10th, 20th and 30th boss, launched at every angle the
    /// launch can take: each reaches the lens instead of circling it.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(30)]
    public void TorpedoesAtLaterRoundSpeeds_AllReachTheLens(int bossesBeaten)
    {
        using var flow = new GameFlow();
        AudioContent.CreateAudioService();
        Rng.Seed(bossesBeaten);
        var config = EnemyConfigs.Torpedo.CreateRuntimeCopy();
        float c = 1f + 0.1f * bossesBeaten;
        config.moveSpeed = c * EnemyConfigs.Torpedo.moveSpeed;
        config.maxHealth = 1e6f; // no light decides this
        var torpedoes = new List<Torpeda>();
        for (int i = 0; i < 30; i++)
        {
            var t = EngineObject.Instantiate(EnemyTemplates.Torpedo, new Vector2(10f, -2.5f + 0.2f * i)).GetComponent<Torpeda>()!;
            t.ApplyConfig(config);
            t.Initialize(Vector2.Zero);
            torpedoes.Add(t);
        }
        GameFlow.Find<Deeplight.Game.Scripts.Light.LightSource>().GameObject.SetActive(false);
        flow.Host.RunUntil(() => torpedoes.All(t => t == null || t.HasReachedTarget), 300); // 30 s
    }
}
