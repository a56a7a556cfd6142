using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// Put beside a button: takes the palette's tints, clicks and hovers audibly, and, when it is the
/// play button, starts a game. Expects the palette and audio services to exist.
/// </summary>
public sealed class AudioButton : Component, IPointerClickHandler, IPointerEnterHandler
{
    internal Button? button;
    public bool isPlayButton;

    protected override void Start()
    {
        button = GetComponent<Button>()!;
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        button.colors = button.colors with
        {
            normalColor = palette.buttonDefaultColor,
            highlightedColor = palette.buttonHoverColor,
            pressedColor = palette.ButtonClickColor,
        };
        if (isPlayButton) button.onClick.AddListener(OnPlayButtonClick);
    }

    protected override void OnDestroy()
    {
        if (isPlayButton && button != null) button.onClick.RemoveListener(OnPlayButtonClick);
    }

    private void OnPlayButtonClick() => GameSceneManagerWrapper.Instance!.StartGame();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (button != null && button.interactable) AudioManager.Instance!.PlaySound(AudioManager.SoundType.ButtonClick);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (button != null && button.interactable) AudioManager.Instance!.PlaySound(AudioManager.SoundType.ButtonHover);
    }
}
