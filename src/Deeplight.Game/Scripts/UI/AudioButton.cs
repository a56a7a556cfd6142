using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>A sounding button; when it is the play button, a click also starts a game.</summary>
public sealed class AudioButton : SoundingWidget<Button>
{
    public bool isPlayButton;

    internal Button? button => widget;

    protected override void Start()
    {
        base.Start();
        if (isPlayButton) button!.OnClick.AddListener(OnPlayButtonClick);
    }

    protected override void OnDestroy()
    {
        if (isPlayButton && button != null) button.OnClick.RemoveListener(OnPlayButtonClick);
    }

    private void OnPlayButtonClick() => GameSceneManagerWrapper.Instance!.StartGame();
}
