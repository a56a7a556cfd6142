using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Managers.ColorSetter;

/// <summary>Gives a button or toggle the palette's tints once, at start.</summary>
public sealed class PaletteButtonTints : Component
{
    protected override void Start()
    {
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        var selectable = GetComponent<Selectable>()!;
        selectable.colors = ColorBlock.defaultColorBlock with
        {
            normalColor = palette.buttonDefaultColor,
            highlightedColor = palette.buttonHoverColor,
            pressedColor = palette.ButtonClickColor,
            selectedColor = palette.buttonDefaultColor,
            disabledColor = palette.buttonDefaultColor.WithAlpha(0.4f),
            fadeDuration = 0.08f,
        };
    }
}
