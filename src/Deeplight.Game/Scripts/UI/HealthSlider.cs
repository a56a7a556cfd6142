using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>The lens health bar: a slider that shows the lens's health fraction.</summary>
public sealed class HealthSlider : Component
{
    private Slider? healthSlider;

    protected override void Start()
    {
        healthSlider = GetComponent<Slider>();
        if (healthSlider != null)
            healthSlider.FillRect!.GetComponent<Image>()!.Color = ColorPaletteManager.Instance!.CurrentPalette!.healthSliderColor;
        healthSlider!.Value = 1f;
        EventBus.OnLensHealthChanged += UpdateHealthSlider;
    }

    protected override void OnDestroy() => EventBus.OnLensHealthChanged -= UpdateHealthSlider;

    /// <summary>Shows a health fraction; the slider holds it within its range.</summary>
    public void UpdateHealthSlider(float healthPercentage) => healthSlider!.Value = healthPercentage;
}
