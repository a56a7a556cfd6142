/*
 * Plays the upgrade offer inside whole scenes run by GameFlow. A boss end, reached by beating the
 * boss or by raising the event directly, makes the panel draw an offer, and applying an upgrade
 * changes the run-time values and lets the game go on. The tests look their objects up in the
 * running scene, so each one creates its GameFlow first and lets it be disposed at the end.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Content.Upgrades;
using Deeplight.Game.Scripts;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.Upgrades;

public class UpgradeOfferScenarioTests
{
    /// <summary>
    /// The cast drops any part of a frame, so two frames are added: one to make up for that part
    /// and one to spare.
    /// </summary>
    private static readonly int TransitionFrames = (int)(TransitionAnimation.Seconds / GameFlow.Frame) + 2;

    /// <summary>The offer waits on the progress panel, hidden while the game runs.</summary>
    private static UpgradePanel Panel => GameFlow.Find<UIManager>().progressPanel!.GetComponentInChildren<UpgradePanel>(includeInactive: true)!;

    [Fact]
    public void AfterABoss_ThePanelOffersThree_AndApplyResumesTheGame_WithTheTimerRestartedAndTheHudBack()
    {
        using var flow = new GameFlow("Menu"); // the menu brings the audio service that enemies and buttons sound through
        flow.ClickDrawn("PlayButton");
        flow.StartGame();
        var boss = GameFlow.Find<SubmarineManager>().submarine!.GetComponent<Submarine>()!;
        // The wait matters because the exposure below is meant to land while the boss can take
        // damage; 400 is the limit on the wait.
        flow.Host.RunUntil(() => boss.CanTakeDamage, 400); // the timer phase, then the boss's entrance
        // Held in a local so that the checks after the apply look at the very panel that made the
        // offer, even once it is hidden.
        var panel = Panel;
        // Read before the boss falls, to compare with the value after the upgrade.
        var before = GameFlow.Game.config!.maxLensHealth;

        boss.AddLightExposure(1000f);
        flow.Host.RunUntil(() => flow.Drew("ApplyButton"), 100); // its death move, the boss end, the transition
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(3, panel.CurrentToggles.Count);
        // Counts the labels really drawn, which the toggle count above does not prove.
        var labels = flow.Host.DrawList.TextCommands().Where(c => c.Owner?.Name == "Label").Select(c => c.Text).ToArray();
        Assert.Equal(3, labels.Length);
        // A name, a line break, a plus sign and a number, with or without a percent sign, such as
        // "Lens health", then "+ 1.5%".
        Assert.All(labels, l => Assert.Matches(@"^.+\n\+ [0-9.]+%?$", l));
        Assert.True(flow.Drew("ApplyButton"));
        Assert.False(flow.Drew("Timer"));
        // Read before the click, while the offer is still open.
        var chosen = panel.SelectedUpgrade!;

        flow.ClickDrawn("ApplyButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameFlow.Game.IsPaused);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(flow.Drew("ApplyButton"));
        Assert.False(flow.Host.DrawList.ContainsText("CHOOSE AN UPGRADE"));
        // The offer is shuffled and no seed is set here, so the choice can differ. The health is
        // compared only when the chosen upgrade is a LensHealth one; for other types the check
        // passes at once.
        Assert.True(chosen.type != UpgradeType.LensHealth || GameFlow.Game.config!.maxLensHealth > before);

        flow.Step(5); // the next phase is 5 s longer, half a second of it gone
        Assert.Equal(GameTimer.FormatTime(GameFlow.FirstPhase + 5f - 0.5f), flow.TextOf("Timer"));
        Assert.Equal("Submarines defeated: 1", flow.TextOf("IterationText"));
        // An exception that was logged instead of thrown would not fail the test by itself, so the
        // log is searched for one.
        Assert.DoesNotContain(flow.Host.LogCapture.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }

    [Fact]
    public void TheIterationLabel_CountsTheSubmarinesDefeated_FromNone()
    {
        using var flow = new GameFlow();
        flow.StartGame();
        Assert.Equal("Submarines defeated: 0", flow.TextOf("IterationText"));
        var label = GameFlow.Find<IterationText>();
        for (int boss = 1; boss <= 3; boss++)
        {
            // No frame runs between the boss end and the apply, so the offer has to be drawn
            // within the event call itself for SelectedUpgrade to be set. Three rounds bring the
            // label from 0 to 3.
            EventBus.TriggerBossEnd();
            Panel.GetComponent<UpgradeApplier>()!.ApplyUpgrade(Panel.SelectedUpgrade!);
        }
        flow.Step();
        Assert.Equal("Submarines defeated: 3", flow.TextOf("IterationText"));

        label.SetIteration(12);
        // Read from the text component with no step in between, so SetIteration must change the
        // text at once.
        Assert.Equal("Submarines defeated: 12", label.GetComponent<Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void InTheGameScene_TheScoreUpgradesReachTheirOwnSpawnersAndTheBoss()
    {
        using var flow = new GameFlow();
        flow.StartGame();
        EventBus.TriggerBossEnd();
        flow.Step(TransitionFrames); // the applier on the offer starts once the offer is on screen
        var applier = Panel.GetComponent<UpgradeApplier>()!;
        // ToDictionary throws on a repeated key, so spawners sharing a name would fail the test
        // here.
        var enemies = EngineObject.FindObjectsByType<EnemySpawner>().ToDictionary(s => s.Name, s => s);
        var boss = GameFlow.Find<SubmarineManager>();
        // The boss has no EnemySpawner in this lookup; its score is in the run-time config of the
        // SubmarineManager.
        int Score(string name) => name == "SubmarineManager" ? boss.RuntimeConfig!.scoreValue : enemies[name].config!.scoreValue;
        foreach (var (upgrade, owner) in new[]
        {
            (UpgradeAssets.LeechScore, "LeechSpawner"), (UpgradeAssets.PufferScore, "PuffishSpawner"),
            (UpgradeAssets.TorpedoScore, "TorpedaSpawner"), (UpgradeAssets.SubmarineScore, "SubmarineManager"),
        })
        {
            // Read afresh for each pair, so an upgrade that went to another owner leaves this
            // score unchanged and fails the check.
            int before = Score(owner);
            applier.ApplyUpgrade(upgrade);
            Assert.Equal(before + (int)upgrade.value, Score(owner));
        }
    }

    [Theory]
    [InlineData("Spread", 7)]      // 20 degrees, 10 more each time: 90
    [InlineData("Lens size", 6)]   // 4, 2 more each time: 16
    public void TheDesignersCappedUpgrades_LeaveTheOfferAtTheirCap(string name, int takes)
    {
        using var flow = new GameFlow();
        flow.StartGame();
        EventBus.TriggerBossEnd();
        EventBus.TriggerBossEnd(); // both are offered from the second boss on
        flow.Step(TransitionFrames);
        var upgrade = UpgradeAssets.Offer().Select(p => p.upgrade!).Single(u => u.upgradeName == name);
        var applier = Panel.GetComponent<UpgradeApplier>()!;
        // Stops one short of the cap: six applications take Spread from 20 to 80, and five take
        // Lens size from 4 to 14. The upgrade must still be in the pool then, and the one after
        // the loop reaches 90 or 16 and removes it.
        for (int i = 1; i < takes; i++) applier.ApplyUpgrade(upgrade);
        Assert.Contains(upgrade, Panel.AvailableUpgrades);
        applier.ApplyUpgrade(upgrade);
        Assert.DoesNotContain(upgrade, Panel.AvailableUpgrades);
        // It must leave the full list as well as the pool, or a later stage could bring it back.
        Assert.DoesNotContain(Panel.allUpgrades, p => p.upgrade == upgrade);
    }

    [Fact]
    public void TheTutorial_HasNoUpgradeOffer()
    {
        using var flow = new GameFlow("Tutorial");
        flow.Step();
        Assert.Null(EngineObject.FindFirstObjectByType<UpgradePanel>());
    }
}
