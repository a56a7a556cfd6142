using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>Remembers one toggle's state under "TutorialToggleState" (1 on, 0 off) and restores it when its scene opens.</summary>
public sealed class ToggleSaver : Component
{
    public const string TOGGLE_KEY = "TutorialToggleState";

    public Toggle? myToggle;

    // The state is restored before the listener is attached, so restoring writes nothing back.
    protected override void Awake() => LoadToggleState();

    protected override void OnEnable() => myToggle!.OnValueChanged.AddListener(OnToggleValueChanged);

    protected override void OnDisable() => myToggle!.OnValueChanged.RemoveListener(OnToggleValueChanged);

    public void LoadToggleState() =>
        myToggle!.IsOn = !Preferences.HasKey(TOGGLE_KEY) || Preferences.GetInt(TOGGLE_KEY) == 1;

    public void OnToggleValueChanged(bool value) => SaveToggleState(value);

    public void SaveToggleState(bool value)
    {
        Preferences.SetInt(TOGGLE_KEY, value ? 1 : 0);
        Preferences.Save();
    }
}
