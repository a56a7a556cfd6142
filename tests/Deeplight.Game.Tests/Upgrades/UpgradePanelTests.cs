/*
 * Checks the upgrade panel and its applier on the fixture's card, without a game scene. A boss end
 * first adds the pairs of the new stage to the pool, then the panel draws up to three of them as
 * toggles with the first one on. Applying changes the run-time config, raises ProgressSelected and
 * closes the panel. The events and the random numbers are static, so every test makes its own
 * fixture and disposes it, which takes its handlers off the events again.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;
using static Deeplight.Game.Tests.Upgrades.UpgradeFixture;

namespace Deeplight.Game.Tests.Upgrades;

public class UpgradePanelTests
{
    /// <summary>
    /// Five upgrades with different names, so an offer of three must leave two out. They share one
    /// type and one value, so the effect of applying one does not depend on the shuffle.
    /// </summary>
    private static UpgradeWeightPair[] Five(int stage = 0) =>
        new[] { "A", "B", "C", "D", "E" }.Select(n => Pair(Upgrade(UpgradeType.LensRefraction, 0.1f, n), stage)).ToArray();

    [Fact]
    public void ThePool_GrowsByStage_WithThePayloadOfEachIterationUpdate_AndSkipsEmptyPairs()
    {
        var a = Upgrade(UpgradeType.LensHealth, 10f, "A");
        using var f = new UpgradeFixture([Pair(a, 0), Pair(Upgrade(UpgradeType.LensSize, 1f, "B"), 1), Pair(null, 0), Pair(a, 2), Pair(Upgrade(UpgradeType.LensSize, 1f, "C"), 1)]);
        // At the start only the stage 0 pairs are in, and the one without an upgrade is passed
        // over.
        Assert.Equal(["A"], f.Pool);
        EventBus.TriggerIterationUpdated(1);
        Assert.Equal(["A", "B", "C"], f.Pool);
        // The payload picks the pairs of exactly that stage, so 2 adds only the second listing of
        // A.
        EventBus.TriggerIterationUpdated(2);
        Assert.Equal(["A", "B", "C", "A"], f.Pool);
        EventBus.TriggerIterationUpdated(1); // nothing checks for repeats
        Assert.Equal(["A", "B", "C", "A", "B", "C"], f.Pool);
    }

    [Fact]
    public void AnOffer_IsThreeDifferentUpgradesOfThePool_InAShuffledOrder()
    {
        using var f = new UpgradeFixture(Five());
        var firsts = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            // A fixed seed for each round makes the shuffles the same on every run.
            Rng.Seed(seed);
            f.BossEnd();
            // The names in the pool are all different, so three distinct names mean three
            // different upgrades.
            Assert.Equal(3, f.Offered.Distinct().Count());
            Assert.All(f.Offered, n => Assert.Contains(n, f.Pool));
            firsts.Add(f.Offered[0]);
        }
        // Over the 30 seeds each of the five names comes first at least once, so the order of the
        // offer is not that of the pool.
        Assert.Equal(5, firsts.Count);
        Assert.Equal(3, f.Panel.buttonContainer!.ChildCount); // the toggles of earlier offers are gone
    }

    [Fact]
    public void ASmallPool_IsOfferedWhole_AndAnUpgradeListedTwiceCanFillTwoToggles()
    {
        var a = Upgrade(UpgradeType.LensHealth, 10f, "A");
        using var f = new UpgradeFixture([Pair(a, 0), Pair(a, 2)]);
        f.BossEnd();
        // The first boss end brings stage 1, which has no pair here, so the pool still holds a
        // single entry.
        Assert.Equal(["A"], f.Offered);
        f.BossEnd(); // the second boss adds stage 2 before the panel draws
        // The draw goes by pool entries and not by names, so two entries of the same upgrade give
        // two toggles.
        Assert.Equal(["A", "A"], f.Offered);
    }

    [Fact]
    public void AnEmptyPool_ShowsNothing_AndWarns()
    {
        using var f = new UpgradeFixture([]);
        // The fixture leaves the panel open, so it is closed first; otherwise the check that it
        // stays hidden would prove nothing.
        f.Panel.ClosePanel();
        f.BossEnd();
        Assert.False(f.Panel.GameObject.ActiveSelf);
        Assert.Empty(f.Panel.CurrentToggles);
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Warning, "No upgrades to show!"));
    }

    [Fact]
    public void MissingContainerOrTemplate_IsLogged_AndNothingIsShown()
    {
        using var f = new UpgradeFixture(Five());
        f.Panel.ClosePanel();
        var container = f.Panel.buttonContainer;
        f.Panel.buttonContainer = null;
        f.BossEnd();
        // The container is put back before the template is taken away, so each boss end meets just
        // one missing part and logs its own message.
        f.Panel.buttonContainer = container;
        f.Panel.toggleTemplate = null;
        f.BossEnd();
        Assert.False(f.Panel.GameObject.ActiveSelf);
        // Compares the whole list, so an additional error or another order fails too.
        Assert.Equal(["Button container is not assigned!", "Toggle template is not assigned!"], f.Host.LogCapture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(UpgradeType.LensHealth, 10f, "%", "Lens health\n+ 9%")]
    [InlineData(UpgradeType.LensHealth, 1.5f, "%", "Lens health\n+ 1.5%")]
    [InlineData(UpgradeType.LeechScore, 2f, "", "Lens health\n+ 2")]
    [InlineData(UpgradeType.LensRefraction, 0.1f, "", "Lens health\n+ 0.1")]
    [InlineData(UpgradeType.LensRefraction, 0.1f, "Sharper", "")] // any other description keeps the template's text
    public void TheLabel_FollowsTheDescription(UpgradeType type, float value, string description, string expected)
    {
        // The name is passed in, so the first line of the label must come from upgradeName and not
        // from the type. The description chooses the second line: "%" adds a percent sign and an
        // empty one leaves the number bare.
        using var f = new UpgradeFixture([Pair(Upgrade(type, value, "Lens health", description))]);
        f.BossEnd();
        Assert.Equal(expected, Label(f.Panel.CurrentToggles[0]));
    }

    [Fact]
    public void TheFirstToggle_IsOnAndFocused_AndApplyingAtOnce_AppliesTheFirstOffer_AndClosesThePanel()
    {
        using var f = new UpgradeFixture(Five());
        f.BossEnd();
        f.Host.Step();
        var toggles = f.Panel.CurrentToggles;
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
        Assert.Same(toggles[0].GameObject, EventSystem.CurrentSelectedGameObject);
        Assert.Equal(f.Offered[0], f.Panel.SelectedUpgrade!.upgradeName);
        Assert.True(f.Host.DrawList.ContainsText("APPLY"));

        f.ClickRect(f.Panel.applyButton!.GameObject);
        // The list holds this one entry, so DeleteConfig was not raised for an upgrade below its
        // cap.
        Assert.Equal(["ProgressSelected"], f.Raised);
        Assert.False(f.Panel.GameObject.ActiveSelf);
        Assert.Equal(1.5f, f.Config.lensRefractionIndex); // 1.4 + 0.1
    }

    [Fact]
    public void ClickingAnotherToggle_ChoosesIt_AndTheBackgroundGivesTheFocusBackToIt()
    {
        var refraction = Upgrade(UpgradeType.LensRefraction, 0.5f, "Refraction");
        var size = Upgrade(UpgradeType.LensSize, 3f, "Size");
        using var f = new UpgradeFixture([Pair(refraction), Pair(size)], c => { c.lensRefractionIndex = 1.4f; c.lensSize = 4f; });
        // Fixes the shuffle, so the same upgrade is on the second toggle in every run.
        Rng.Seed(1);
        f.BossEnd();
        var second = f.Panel.CurrentToggles[1];
        // Both upgrades are offered and the first toggle's is selected, so the other one must
        // belong to the second toggle.
        var chosen = f.Panel.SelectedUpgrade == refraction ? size : refraction;

        f.ClickRect(second.GameObject);
        Assert.True(second.IsOn);
        Assert.False(f.Panel.CurrentToggles[0].IsOn);
        Assert.Same(chosen, f.Panel.SelectedUpgrade);

        // Clears the focus, so only the click on the background can give it back to the chosen
        // toggle.
        EventSystem.SetSelectedGameObject(null);
        var card = f.Panel.GetComponent<RectTransform>()!.ScreenRect;
        f.ClickAt(new Vector2(card.X + 20f, card.Y + 20f)); // the card's corner, off the toggles and buttons
        Assert.Same(second.GameObject, EventSystem.CurrentSelectedGameObject);

        f.ClickRect(f.Panel.applyButton!.GameObject);
        // Only the chosen upgrade may act: the size goes from 4 to 7 or stays at 4, and the index
        // goes from 1.4 to 1.9 or stays at 1.4.
        Assert.Equal(chosen == size ? 7f : 4f, f.Config.lensSize);
        Assert.Equal(chosen == refraction ? 1.9f : 1.4f, f.Config.lensRefractionIndex);
        Assert.Empty(f.Host.LogCapture.Messages(LogLevel.Error));
    }

    [Fact]
    public void ApplyWithNothingOffered_Warns_AndKeepsThePanelOpen()
    {
        using var f = new UpgradeFixture(Five());
        // No boss has ended, so there are no toggles and nothing is selected, though the fixture's
        // panel is open and its button can be clicked.
        f.ClickRect(f.Panel.applyButton!.GameObject);
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Warning, "No upgrade selected!"));
        Assert.Empty(f.Raised);
        Assert.True(f.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACappedUpgrade_LeavesTheListAndThePool_AlsoItsLaterStages()
    {
        var spread = Upgrade(UpgradeType.LightSpreadAngle, 100f, "Spread");
        var other = Upgrade(UpgradeType.LensSize, 1f, "Other");
        // Spread is listed twice at stage 0 and once at stage 2, so its removal must cover repeats
        // and a pair that has not reached the pool yet.
        using var f = new UpgradeFixture([Pair(spread), Pair(other), Pair(spread), Pair(spread, 2)], c => c.raySpreadAngle = 45f);
        Assert.Equal(["Spread", "Other", "Spread"], f.Pool);

        // 45 plus 100 would be 145, so the angle stops at 90 and the upgrade is taken out.
        f.Applier.ApplyUpgrade(spread); // 90: capped
        Assert.Equal(["Other"], f.Pool);
        Assert.Equal(["Other"], f.Panel.allUpgrades.Select(p => p.upgrade!.upgradeName));
        f.BossEnd();
        // The second boss end reaches stage 2, where the last Spread pair would have joined the
        // pool had it stayed in the list.
        f.BossEnd();
        Assert.Equal(["Other"], f.Pool);
        Assert.Equal(["Other"], f.Offered);

        // A name that matches nothing leaves the pool as it was.
        f.Panel.RemoveUpgradeByName("Nothing by this name");
        Assert.Equal(["Other"], f.Pool);
    }
}
