using Deeplight.Engine.UI;
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// Put beside a widget: takes its tints from the palette once, at start, and plays the click and
/// hover sounds while the widget is interactable. Expects the palette and audio services to exist.
/// </summary>
public abstract class SoundingWidget<T> : Component, IPointerClickHandler, IPointerEnterHandler where T : Selectable
{
    private protected T? widget;

    protected override void Start()
    {
        widget = GetComponent<T>()!;
        widget.Colors = Tinted(widget.Colors, ColorPaletteManager.Instance!.CurrentPalette!);
    }

    /// <summary>The scene's tints with the palette's normal, highlighted and pressed colours in their place.</summary>
    private protected virtual ColorBlock Tinted(ColorBlock scene, ColorPalette palette) => scene with
    {
        NormalColor = palette.buttonDefaultColor,
        HighlightedColor = palette.buttonHoverColor,
        PressedColor = palette.ButtonClickColor,
    };

    public void OnPointerClick(PointerEventData eventData) => PlayIfInteractable(SoundType.ButtonClick);

    public void OnPointerEnter(PointerEventData eventData) => PlayIfInteractable(SoundType.ButtonHover);

    private void PlayIfInteractable(SoundType sound)
    {
        if (widget != null && widget.Interactable) AudioManager.Instance!.PlaySound(sound);
    }
}
