namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// Shows the pause panel when the player pauses with Escape and hides it when Escape resumes,
/// so a paused game always says so. It reacts only to a pause the key made in this frame.
/// </summary>
public sealed class PauseKeyPanel : Component
{
    public UIManager? panels;
    public GameObject? pausePanel;

    private bool wasPaused;

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        if (game == null) return;
        bool paused = game!.IsPaused;
        if (Input.GetKeyUp(Key.Escape) && paused != wasPaused && game.IsActive)
        {
            if (paused) panels!.ShowPausePanel();
            else if (pausePanel!.ActiveSelf) panels!.HidePausePanel();
        }
        wasPaused = paused;
    }
}
