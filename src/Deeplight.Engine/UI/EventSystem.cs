using Deeplight.Engine.Core;

namespace Deeplight.Engine.UI;

/// <summary>The selected (focused) widget of the running game.</summary>
public static class EventSystem
{
    public static GameObject? CurrentSelectedGameObject => Runtime.Current.Ui.Selected;

    public static void SetSelectedGameObject(GameObject? selected) => Runtime.Current.Ui.SetSelected(selected);
}
