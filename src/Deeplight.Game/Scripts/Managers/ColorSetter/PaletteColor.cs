using Deeplight.Engine.UI;
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Scripts.Managers.ColorSetter;

/// <summary>Colours the graphic on its object from the current palette once, at start (alpha optional).</summary>
public sealed class PaletteColor : Component
{
    public Func<ColorPalette, Color> pick = p => p.defaultTextColor;

    /// <summary>Replaces the palette colour's alpha when 0 or more.</summary>
    public float alpha = -1f;

    /// <summary>Also colours the image's outline, from this pick.</summary>
    public Func<ColorPalette, Color>? outline;

    protected override void Start()
    {
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        var c = pick(palette);
        if (alpha >= 0f) c = c.WithAlpha(alpha);
        var graphic = GetComponent<Graphic>();
        if (graphic is not null) graphic.Color = c;
        if (outline is not null && GetComponent<Image>() is { } image) image.OutlineColor = outline(palette);
    }
}
