/*
 * Runs the game scene to check that the health slider follows the lens health events and that a
 * broken lens ends the game once. StartedGame loads the scene and waits for an active game; the
 * tests then act through LensDamageSystem or EventBus and read the slider, the time scale or a
 * game-over count.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Engine.UI;
using Deeplight.Game.Content.Scenes;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Optics;

namespace Deeplight.Game.Tests.LensHealth;

public class HealthBarTests
{
    private static Slider StartedGame(Deeplight.Engine.Hosting.TestHost host)
    {
        host.LoadScene(GameScene.Name);
        // The && keeps GameManager.Instance from being read before the slider exists.
        host.RunUntil(() => EngineObject.FindFirstObjectByType<HealthSlider>() is not null && GameManager.Instance!.IsActive, 600);
        host.Step();
        return EngineObject.FindFirstObjectByType<HealthSlider>()!.GetComponent<Slider>()!;
    }

    [Fact]
    public void TheBarStartsFull_FollowsEveryHealthChange_AndWearsThePalettesColour()
    {
        using var host = OpticsFixture.Host(1f / 30f);
        var slider = StartedGame(host);
        Assert.Equal(1f, slider.Value);
        var colour = ColorPaletteManager.Instance!.CurrentPalette!.healthSliderColor;
        Assert.Equal(colour, slider.FillRect!.GetComponent<Image>()!.Color);

        LensDamageSystem.Instance!.ApplyDamageToLens(LensDamageSystem.Instance.MaxLensHealth / 4f);
        Assert.Equal(0.75f, slider.Value);
        // Raised without touching the lens, so the slider must take its value from the event
        // alone.
        EventBus.TriggerLensHealthChanged(-0.5f);
        Assert.Equal(0f, slider.Value);        // held within the bar's range
        EventBus.TriggerBossEnd();
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void ADestroyedLensEndsTheGameThroughTheStateHolder()
    {
        using var host = OpticsFixture.Host(1f / 30f);
        StartedGame(host);
        int gameOvers = 0;
        EventBus.OnGameOver += () => gameOvers++;
        var lens = LensDamageSystem.Instance!;
        lens.SetHealthForTest(1f);
        var enemy = OpticsFixture.MakeEnemy(new Vector2(30, 0));
        enemy.damageToLens = 20f;
        lens.EnemyReachedLens(enemy, 0f);    // 20 × 0.5 = 10 points at once: the lens breaks on the first
        Assert.Equal(1, gameOvers);
        Assert.Equal(0f, Time.TimeScale);
        host.Step();
        // The variable still holds the object; the engine's == reports a destroyed one as null.
        // Frames run even with the time scale at 0.
        Assert.True(lens == null);
        host.Step(30);
        Assert.Equal(1, gameOvers);
    }
}
