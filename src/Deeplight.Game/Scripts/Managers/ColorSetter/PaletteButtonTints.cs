/*
 * Reads the current palette in Start and replaces the control's whole tint block, so a palette
 * chosen later does not reach it.
 */
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Managers.ColorSetter;

/// <summary>Gives a button or toggle the palette's tints once, at start.</summary>
public sealed class PaletteButtonTints : Component
{
    protected override void Start()
    {
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        var selectable = GetComponent<Selectable>()!;
        // Built from the default block, so tints set on the control earlier are lost.
        selectable.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = palette.buttonDefaultColor,
            HighlightedColor = palette.buttonHoverColor,
            PressedColor = palette.ButtonClickColor,
            SelectedColor = palette.buttonDefaultColor,
            DisabledColor = palette.buttonDefaultColor.WithAlpha(0.4f),
            FadeDuration = 0.08f,
        };
    }
}
