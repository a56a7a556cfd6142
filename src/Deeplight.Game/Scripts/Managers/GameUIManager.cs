namespace Deeplight.Game.Scripts.Managers;

/// <summary>The root of the heads-up display: shows and hides it.</summary>
public sealed class GameUIManager : Component
{
    public void ShowUI() => gameObject.SetActive(true);

    public void HideUI() => gameObject.SetActive(false);
}
