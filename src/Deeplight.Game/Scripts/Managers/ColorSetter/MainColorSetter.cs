using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Managers.ColorSetter;

/// <summary>Gives a camera (or an image) the palette's background colour once, at start.</summary>
public sealed class MainColorSetter : Component
{
    public bool isCamera;

    protected override void Start()
    {
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        if (isCamera) GetComponent<Camera>()!.BackgroundColor = palette.backgroundColor;
        else GetComponent<Image>()!.Color = palette.backgroundColor;
    }
}
