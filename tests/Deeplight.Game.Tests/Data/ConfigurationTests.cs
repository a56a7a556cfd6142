/*
 * Checks the tuning data and colour palettes that the game reads. Config assets hand out runtime
 * copies, which may change during play and return to the asset's values through ResetToOriginal,
 * while the asset itself stays untouched. OnValidate lifts values that are too low to their
 * floors. The palette tests cover choosing by index, keeping a single service across scenes, and
 * the colours of the shipped palette.
 */
using Deeplight.Game.Content.Configs;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Managers.ColorSetter;
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Tests.Data;

public class ConfigurationTests
{
    [Fact]
    public void ARuntimeCopyChangesWithoutTouchingItsAsset_AndResetsToIt()
    {
        var asset = new GameDataConfig();
        Assert.Equal(0f, asset.lensRegeneration);
        var copy = asset.CreateRuntimeCopy();
        copy.rayCount = 150;
        copy.lensRegeneration = 5f;
        copy.maxLensHealth = 1234f;
        Assert.Equal(100, asset.rayCount);
        Assert.Equal(0f, asset.lensRegeneration);

        copy.ResetToOriginal(asset);
        // Tuples compare value by value, so every field listed must have come back. A field added
        // to the config is covered only once it stands in both tuples.
        Assert.Equal((asset.start_time, asset.maxLensHealth, asset.lensDamageInterval, asset.lensRefractionIndex, asset.lensRegeneration, asset.lensSize, asset.rayCount, asset.raySpreadAngle, asset.rayIntensity),
            (copy.start_time, copy.maxLensHealth, copy.lensDamageInterval, copy.lensRefractionIndex, copy.lensRegeneration, copy.lensSize, copy.rayCount, copy.raySpreadAngle, copy.rayIntensity));
        Assert.NotSame(asset.CreateRuntimeCopy(), asset.CreateRuntimeCopy());
    }

    [Fact]
    public void AnEnemyCopyResetKeepsItsTemplate_AndTwoCopiesAreIndependent()
    {
        // The factories throw because neither template is ever built here; only which object is
        // referenced matters.
        var mine = new Deeplight.Engine.Core.Template("Mine", () => throw new NotSupportedException());
        var other = new Deeplight.Engine.Core.Template("Other", () => throw new NotSupportedException());
        var asset = new EnemyDataConfig { enemyTemplate = mine, maxHealth = 40 };
        var first = asset.CreateRuntimeCopy();
        var second = asset.CreateRuntimeCopy();
        first.maxHealth = 999;
        Assert.Equal(40, second.maxHealth);

        // The asset's template changes after the copies were made. The reset brings health back
        // from 999 to 40 but must keep the copy's own template.
        asset.enemyTemplate = other;
        first.ResetToOriginal(asset);
        Assert.Same(mine, first.enemyTemplate);
        Assert.Equal(40, first.maxHealth);
    }

    [Fact]
    public void EditTimeValidation_RaisesValuesToTheirFloors()
    {
        var asset = new EnemyDataConfig { maxActiveEnemies = 0, moveSpeed = 0.05f, damageToLens = -3, maxHealth = 250, spawnInterval = 0, scoreValue = -1, onIterationStartSpawn = -2 };
        // Floors are 1 for the active count, 0.1 for speed and interval, and 0 for damage, score
        // and start spawn. The health of 250 is above its floor and stays.
        asset.OnValidate();
        Assert.Equal((1, 0.1f, 0f, 250f, 0.1f, 0, 0), (asset.maxActiveEnemies, asset.moveSpeed, asset.damageToLens, asset.maxHealth, asset.spawnInterval, asset.scoreValue, asset.onIterationStartSpawn));
    }

    /// <summary>
    /// A valid index runs from 0 to count - 1. The cases take an empty list, the first and last
    /// entries, the first index past the end, and a negative one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, -1, false)]
    [InlineData(2, 1, true)]
    public void CurrentPalette_IsNoneOutsideTheList(int count, int index, bool expected)
    {
        using var host = GameTestHost.Create();
        var manager = new Deeplight.Engine.Core.GameObject("palette").AddComponent<ColorPaletteManager>();
        manager.palettes = Enumerable.Range(0, count).Select(_ => new ColorPalette()).ToList();
        manager.currentPaletteIndex = index;
        Assert.Equal(expected, manager.CurrentPalette is not null);
        if (expected) Assert.Same(manager.palettes[index], manager.CurrentPalette);
        // A missing list is treated like an empty one, even with an index that was valid before.
        manager.palettes = null;
        Assert.Null(manager.CurrentPalette);
    }

    [Fact]
    public void ASecondPaletteServiceInALaterScene_RemovesItself()
    {
        using var host = GameTestHost.Create();
        host.LoadScene("Menu");
        var first = ColorPaletteManager.Instance;
        host.LoadScene("Game");
        // Destruction takes effect with a step, so the extra service can be counted out only after
        // this.
        host.Step();
        Assert.Same(first, ColorPaletteManager.Instance);
        Assert.Single(Deeplight.Engine.Core.EngineObject.FindObjectsByType<ColorPaletteManager>());
    }

    [Fact]
    public void TheShippedPalette_HasEveryColourVisible()
    {
        var palette = Content.Palettes.Abyss();
        // Reflection picks up public fields of type Color, so a new colour is checked for
        // visibility without being named here.
        var colours = typeof(ColorPalette).GetFields().Where(f => f.FieldType == typeof(Deeplight.Engine.Core.Color))
            .ToDictionary(f => f.Name, f => (Deeplight.Engine.Core.Color)f.GetValue(palette)!);
        // Adding or removing a colour field means changing this count. It also stops the
        // visibility check from passing on an empty set.
        Assert.Equal(32, colours.Count);
        Assert.All(colours, kv => Assert.True(kv.Value.A > 0.2f, $"{kv.Key} is invisible"));
        Assert.Same(GameConfigs.GameData, GameConfigs.GameData); // one designer asset, shared by every reader
    }
}
