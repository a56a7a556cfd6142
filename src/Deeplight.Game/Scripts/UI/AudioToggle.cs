using Deeplight.Engine.UI;
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Scripts.UI;

/// <summary>A sounding toggle; its selected tint is the pressed colour too.</summary>
public sealed class AudioToggle : SoundingWidget<Toggle>
{
    internal Toggle? toggle => widget;

    private protected override ColorBlock Tinted(ColorBlock scene, ColorPalette palette) => base.Tinted(scene, palette) with { SelectedColor = palette.ButtonClickColor };
}
