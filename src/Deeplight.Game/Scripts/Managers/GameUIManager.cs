namespace Deeplight.Game.Scripts.Managers;

/// <summary>The root of the heads-up display: shows and hides it.</summary>
public sealed class GameUIManager : Component
{
    public void ShowUI() => GameObject.SetActive(true);

    public void HideUI() => GameObject.SetActive(false);
}
