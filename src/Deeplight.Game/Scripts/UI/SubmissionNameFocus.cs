using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// Gives the name field the keyboard each time the game-over card appears. The form asks for the
/// focus when the result arrives, but the card only shows after its transition, and a hidden
/// field cannot take it.
/// </summary>
public sealed class SubmissionNameFocus : Component
{
    protected override void OnEnable()
    {
        var field = GetComponent<InputField>();
        if (field && field!.Interactable && !Application.IsMobilePlatform) field.ActivateInputField();
    }
}
