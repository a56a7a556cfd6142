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
            healthSlider.fillRect!.GetComponent<Image>()!.color = ColorPaletteManager.Instance!.CurrentPalette!.healthSliderColor;
        healthSlider!.value = 1f;
        EventBus.OnLensHealthChanged += UpdateHealthSlider;
    }

    protected override void OnDestroy() => EventBus.OnLensHealthChanged -= UpdateHealthSlider;

    /// <summary>Shows a health fraction; the slider holds it within its range.</summary>
    public void UpdateHealthSlider(float healthPercentage) => healthSlider!.value = healthPercentage;
}
