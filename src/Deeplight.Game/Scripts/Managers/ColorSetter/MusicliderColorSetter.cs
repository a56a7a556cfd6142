using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Managers.ColorSetter;

/// <summary>Gives a volume slider the palette's button tints and its fill image the slider colour, once, at start.</summary>
public sealed class MusicliderColorSetter : Component
{
    public Image? fillImage;

    protected override void Start() => SetSliderColor(GetComponent<Slider>());

    public void SetSliderColor(Slider? slider)
    {
        if (slider == null) return;
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        var colors = slider!.Colors;
        colors.NormalColor = palette.buttonDefaultColor;
        colors.PressedColor = palette.buttonHoverColor;
        slider.Colors = colors;
        fillImage!.Color = palette.musicSlid3erColor;
    }
}
