using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>Put beside a toggle: takes the palette's tints and clicks and hovers audibly.</summary>
public sealed class AudioToggle : Component, IPointerClickHandler, IPointerEnterHandler
{
    internal Toggle? toggle;

    protected override void Start()
    {
        toggle = GetComponent<Toggle>()!;
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        toggle.colors = toggle.colors with
        {
            normalColor = palette.buttonDefaultColor,
            highlightedColor = palette.buttonHoverColor,
            pressedColor = palette.ButtonClickColor,
            selectedColor = palette.ButtonClickColor,
        };
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (toggle != null && toggle.interactable) AudioManager.Instance!.PlaySound(AudioManager.SoundType.ButtonClick);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (toggle != null && toggle.interactable) AudioManager.Instance!.PlaySound(AudioManager.SoundType.ButtonHover);
    }
}
