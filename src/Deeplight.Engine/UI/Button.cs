namespace Deeplight.Engine.UI;

/// <summary>Calls its listeners when the player clicks it (press and release on it).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
