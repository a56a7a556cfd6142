using System.Globalization;
using System.Text;
using Deeplight.Engine.Core;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Tests.Flow;

/// <summary>
/// The same scripted game, played twice in one process, is the same game: nothing an earlier run
/// left behind (singletons, event handlers, the random generator) reaches the next one.
/// </summary>
public class WholeGameReplayTests
{
    private const int SampleEvery = 10;

    [Fact]
    public void MenuGameBossUpgradeAndGameOver_PlayedTwice_GiveIdenticalTraces()
    {
        var first = Play();
        var second = Play();

        Assert.Contains("boss", first);
        Assert.Contains("upgrade", first);
        Assert.Contains("GameOver", first);
        Assert.Equal(first, second);
    }

    /// <summary>Menu, play, the timer phase, the boss burned down, an upgrade taken, then a weakened lens left to the enemies.</summary>
    private static string Play()
    {
        var trace = new StringBuilder();
        using var flow = new GameFlow("Menu");
        using var events = new EventRecorder();
        void Sample(string phase)
        {
            var score = GameFlow.Find<ScoreSystem>();
            trace.Append(CultureInfo.InvariantCulture, $"{flow.Host.Frame} {phase} score={score?.CurrentScore} lens={LensDamageSystem.Instance?.CurrentLensHealth:R}");
            foreach (var enemy in EngineObject.FindObjectsByType<EnemyBase>())
                trace.Append(CultureInfo.InvariantCulture, $" {enemy.Name}({enemy.Transform.Position.X:R},{enemy.Transform.Position.Y:R})");
            trace.AppendLine();
        }
        void RunSampled(string phase, Func<bool> until, int maxFrames)
        {
            for (int i = 0; !until(); i++)
            {
                if (i >= maxFrames) throw new Xunit.Sdk.XunitException($"'{phase}' did not end within {maxFrames} frames.");
                flow.Step();
                if (flow.Host.Frame % SampleEvery == 0) Sample(phase);
            }
        }

        flow.ClickDrawn("PlayButton");
        flow.StartGame();
        var boss = GameFlow.Find<SubmarineManager>().submarine!.GetComponent<Submarine>()!;
        RunSampled("timer", () => boss.CanTakeDamage, 400);
        Sample("boss");
        boss.AddLightExposure(1000f);
        RunSampled("boss", () => flow.Drew("ApplyButton"), 100);
        Sample("upgrade");
        flow.ClickDrawn("ApplyButton");
        LensDamageSystem.Instance!.SetHealthForTest(40f); // the next enemies at the lens end the game
        RunSampled("second", () => events.Raised.Exists(e => e.StartsWith("GameOver", StringComparison.Ordinal)), 1000);
        Sample("over");

        trace.AppendJoin('\n', events.Raised);
        return trace.ToString();
    }
}
