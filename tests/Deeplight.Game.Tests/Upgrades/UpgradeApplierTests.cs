/*
 * Checks how upgrades change the player's configuration and which events they raise. Each test
 * gets an UpgradeFixture, whose tune callback sets the starting values, applies upgrades through
 * f.Applier and then compares f.Config with exact floats. f.Asset holds the starting values that
 * percentages are taken from, while f.Config holds what the player has now. f.Raised lists the
 * events in order, and tests clear it when only the later ones matter.
 */
using Deeplight.Game.Scripts.Data;
using static Deeplight.Game.Tests.Upgrades.UpgradeFixture;

namespace Deeplight.Game.Tests.Upgrades;

public class UpgradeApplierTests
{
    /// <summary>
    /// With 10 rays, 20 percent should add 0.2 x 10 x 2 = 4, but the single-precision product falls
    /// just short and is cut to 3. 25 and 50 percent come out as 5 and 10. Computing in double or
    /// rounding to nearest would change the rows that fall short.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]    // 0.099999994 x 10 x 2 = 1.9999999
    [InlineData(20f, 3)]
    [InlineData(25f, 5)]
    [InlineData(50f, 10)]
    public void LightDamage_AddsTwiceTheShareOfTheAssetsRays_TruncatedInSinglePrecision(float value, int addedRays)
    {
        using var f = new UpgradeFixture(tune: c => { c.rayCount = 10; c.rayIntensity = 1f; });
        f.Applier.ApplyUpgrade(Upgrade(UpgradeType.LightDamage, value));
        Assert.Equal(10 + addedRays, f.Config.rayCount);
        // The intensity gets the share once, while the rays get it twice.
        Assert.Equal(1f + value * 0.01f, f.Config.rayIntensity);
        Assert.Equal(["ProgressSelected"], f.Raised);
    }

    [Fact]
    public void PercentageUpgrades_AddEqualStepsOfTheAssetsValue_AndTheAssetIsNeverWritten()
    {
        using var f = new UpgradeFixture(tune: c => { c.maxLensHealth = 1000f; c.rayIntensity = 1f; });
        var health = Upgrade(UpgradeType.LensHealth, 10f);
        var light = Upgrade(UpgradeType.LightDamage, 10f);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            f.Applier.ApplyUpgrade(health);
            seen.Add(f.Config.maxLensHealth);
        }
        f.Applier.ApplyUpgrade(light);
        f.Applier.ApplyUpgrade(light);

        Assert.Equal([1100f, 1200f, 1300f], seen);       // not 1210, 1331
        Assert.Equal(1.2f, f.Config.rayIntensity);
        // Each step adds 19, not 20, because the doubled share of 100 rays ends just below 20 and
        // is cut. Both steps start from the asset's 100; a step from the current 119 would add
        // more.
        Assert.Equal(100 + 19 + 19, f.Config.rayCount);
        // The asset has to keep its values, since later steps are measured from it.
        Assert.Equal(1000f, f.Asset.maxLensHealth);
        Assert.Equal(100, f.Asset.rayCount);
    }

    [Theory]
    [InlineData(UpgradeType.LensRefraction, 0.1f)]
    [InlineData(UpgradeType.LensRegeneration, 5f)]
    [InlineData(UpgradeType.LensSize, 2f)]
    public void RefractionRegenerationAndSize_AddTheValueItself(UpgradeType type, float value)
    {
        // Regeneration starts at 0, where a percentage would add nothing; only adding the value
        // itself gives 10 after two steps.
        using var f = new UpgradeFixture(tune: c => { c.lensRefractionIndex = 1.4f; c.lensRegeneration = 0f; c.lensSize = 4f; });
        f.Applier.ApplyUpgrade(Upgrade(type, value));
        f.Applier.ApplyUpgrade(Upgrade(type, value));
        float changed = type switch
        {
            UpgradeType.LensRefraction => f.Config.lensRefractionIndex,
            UpgradeType.LensRegeneration => f.Config.lensRegeneration,
            _ => f.Config.lensSize,
        };
        float start = type switch { UpgradeType.LensRefraction => 1.4f, UpgradeType.LensRegeneration => 0f, _ => 4f };
        // The sum is written in the order the upgrades are applied, so the floats round alike and
        // can be compared exactly.
        Assert.Equal(start + value + value, changed);
        Assert.Equal(["ProgressSelected", "ProgressSelected"], f.Raised);
    }

    /// <summary>
    /// The value is a percentage of the starting 50, so 20 adds 10 degrees. Three steps reach 80
    /// without a cap event, the fourth reaches 90 and the fifth 100. Both of the last two announce
    /// the cap, and the angle keeps growing.
    /// </summary>
    [Fact]
    public void Spread_AnnouncesItsCapAt90BeforeProgress_AndIsNotClamped()
    {
        using var f = new UpgradeFixture(tune: c => c.raySpreadAngle = 50f);
        var spread = Upgrade(UpgradeType.LightSpreadAngle, 20f, "Spread");
        for (int i = 0; i < 3; i++) f.Applier.ApplyUpgrade(spread);
        Assert.Equal(80f, f.Config.raySpreadAngle);
        Assert.Equal(["ProgressSelected", "ProgressSelected", "ProgressSelected"], f.Raised);

        f.Raised.Clear();
        f.Applier.ApplyUpgrade(spread);
        f.Applier.ApplyUpgrade(spread);
        Assert.Equal(100f, f.Config.raySpreadAngle);
        Assert.Equal(["DeleteConfig Spread", "ProgressSelected", "DeleteConfig Spread", "ProgressSelected"], f.Raised);
    }

    /// <summary>
    /// The rows stand on both sides of the limit: 89.9 plus nothing stays below it, and 45 plus 100
    /// percent lands on 90.
    /// </summary>
    [Theory]
    [InlineData(89.9f, 0f, false)]
    [InlineData(45f, 100f, true)]     // exactly 90
    public void Spread_CapsAtExactly90(float spread, float value, bool capped)
    {
        using var f = new UpgradeFixture(tune: c => c.raySpreadAngle = spread);
        f.Applier.ApplyUpgrade(Upgrade(UpgradeType.LightSpreadAngle, value, "Spread"));
        Assert.Equal(capped ? ["DeleteConfig Spread", "ProgressSelected"] : ["ProgressSelected"], f.Raised);
    }

    [Fact]
    public void LensSize_AnnouncesItsCapOnReaching16()
    {
        using var f = new UpgradeFixture(tune: c => c.lensSize = 4f);
        var size = Upgrade(UpgradeType.LensSize, 2f, "Lens size");
        // Five steps of 2 lead from 4 to 14, still under the cap; the sixth makes 16.
        for (int i = 0; i < 5; i++) f.Applier.ApplyUpgrade(size);
        Assert.DoesNotContain("DeleteConfig Lens size", f.Raised);
        f.Raised.Clear();
        f.Applier.ApplyUpgrade(size);
        Assert.Equal(16f, f.Config.lensSize);
        Assert.Equal(["DeleteConfig Lens size", "ProgressSelected"], f.Raised);
    }

    [Fact]
    public void BeforeItsStartStep_ApplyChangesNothingAndRaisesNothing()
    {
        // Without its start step the applier has no configuration to work on, so the call must
        // leave both the values and the event list alone.
        using var f = new UpgradeFixture(start: false);
        f.Applier.ApplyUpgrade(Upgrade(UpgradeType.LensHealth, 50f));
        Assert.Empty(f.Raised);
        Assert.Equal(1000f, f.Config.maxLensHealth);
    }

    /// <summary>
    /// Results are rounded down, and larger ones to a step of five. With a factor of 1.2, 20
    /// percent of the asset's 1000 is a gain of 200 over the current 1200, about 16.67, shown as
    /// 15. Light damage of 10 comes to just under 30 and is shown as 25, while 1.5 stays as it is.
    /// Refraction and score upgrades report 0.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.LensHealth, 10f, 1f, 9f)]     // 9.9999994
    [InlineData(UpgradeType.LensHealth, 15f, 1f, 14f)]
    [InlineData(UpgradeType.LensHealth, 25f, 1f, 25f)]
    [InlineData(UpgradeType.LensHealth, 1.5f, 1f, 1.5f)]
    [InlineData(UpgradeType.LensHealth, 50f, 1f, 50f)]
    [InlineData(UpgradeType.LensHealth, 20f, 1.2f, 15f)]  // against what the player has now
    [InlineData(UpgradeType.LightDamage, 10f, 1f, 25f)]   // two shares of the rays and one of the intensity: 0.29999998
    [InlineData(UpgradeType.LightSpreadAngle, 50f, 1f, 50f)]
    [InlineData(UpgradeType.LensRegeneration, 5f, 1f, 5f)] // 5 / (1000 x 0.1)
    [InlineData(UpgradeType.LensSize, 2f, 1f, 50f)]
    [InlineData(UpgradeType.LensRefraction, 0.1f, 1f, 0f)]
    [InlineData(UpgradeType.SubmarineScore, 50f, 1f, 0f)]
    public void Percentage_IsTheGainOverTheCurrentValue_Rounded(UpgradeType type, float value, float healthFactor, float expected)
    {
        using var f = new UpgradeFixture(tune: c =>
        {
            c.maxLensHealth = 1000f; c.rayCount = 100; c.rayIntensity = 1f; c.raySpreadAngle = 20f; c.lensSize = 4f; c.damageInterval = 0.1f;
        });
        // Only the current value is changed, so the base of the gain and the value it is divided
        // by differ.
        f.Config.maxLensHealth = 1000f * healthFactor;
        Assert.Equal(expected, f.Applier.GetUpgradeValuePerccentage(Upgrade(type, value)));
        // Asking for a percentage is a pure query: it raises no event.
        Assert.Empty(f.Raised);
    }

    [Fact]
    public void Percentage_AskedBeforeTheStartStep_TakesTheConfigurations_SoApplyWorksToo()
    {
        using var f = new UpgradeFixture(start: false);
        // This question alone makes the applier ready; the same ApplyUpgrade call without it
        // changes nothing before the start step.
        Assert.Equal(9f, f.Applier.GetUpgradeValuePerccentage(Upgrade(UpgradeType.LensHealth, 10f)));
        f.Applier.ApplyUpgrade(Upgrade(UpgradeType.LensHealth, 10f));
        Assert.Equal(1100f, f.Config.maxLensHealth);
        Assert.Equal(["ProgressSelected"], f.Raised);
    }

    /// <summary>
    /// The scores stand in the order leech, puffuer, torpeda, submarine and start at 10. The cut is
    /// towards zero: 2.9 adds 2, and -1.5 takes away 1 and leaves 9, where rounding down would
    /// leave 8.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.LeechScore, 2.9f, new[] { 12, 10, 10, 10 })]
    [InlineData(UpgradeType.PuffuerScore, 2.9f, new[] { 10, 12, 10, 10 })]
    [InlineData(UpgradeType.TorpedaScore, -1.5f, new[] { 10, 10, 9, 10 })]
    [InlineData(UpgradeType.SubmarineScore, -1.5f, new[] { 10, 10, 10, 9 })]
    public void ScoreUpgrades_AddTheTruncatedValue_ToTheirOwnSpawnerOrTheBoss(UpgradeType type, float value, int[] scores)
    {
        using var f = new UpgradeFixture();
        var before = f.Config.maxLensHealth;
        f.Applier.ApplyUpgrade(Upgrade(type, value));
        Assert.Equal(scores, f.Scores);
        Assert.Equal(before, f.Config.maxLensHealth);
        Assert.Equal(["ProgressSelected"], f.Raised);
    }

    [Fact]
    public void EveryType_RaisesProgressSelectedExactlyOnce_AndAnUnknownTypeChangesNothing()
    {
        using var f = new UpgradeFixture();
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            f.Raised.Clear();
            // A value of 1 keeps spread and lens size below their caps, so the list holds no
            // DeleteConfig event.
            f.Applier.ApplyUpgrade(Upgrade(type, 1f));
            Assert.Equal(["ProgressSelected"], f.Raised);
        }

        // System.Text.Json skips public fields unless IncludeFields is set, and the snapshot would
        // then miss the very values it should guard. The scores are appended because they are read
        // from the fixture, not from the configuration.
        string Snapshot() => System.Text.Json.JsonSerializer.Serialize(f.Config, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }) + string.Join(",", f.Scores);
        var before = Snapshot();
        f.Raised.Clear();
        // C# allows a cast to a number that no enum member has. Such an upgrade still raises
        // ProgressSelected, though it changes no value.
        f.Applier.ApplyUpgrade(Upgrade((UpgradeType)42, 50f));
        Assert.Equal(before, Snapshot());
        Assert.Equal(["ProgressSelected"], f.Raised);
    }
}
