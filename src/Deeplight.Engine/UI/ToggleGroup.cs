/*
 * Tracks its enabled toggles, which add and remove themselves, and switches the others off when
 * one reports through NotifyToggleOn that it went on. It does so through Toggle.SetByGroup, which
 * skips the group checks in Toggle and so does not call back into the group.
 */
namespace Deeplight.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> toggles = [];

    internal void Add(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn).ToArray();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Going through SetByGroup bypasses the keep-one-on rule, so this leaves none on even
        // without AllowSwitchOff. The copy lets listeners enable or disable toggles during the
        // loop.
        foreach (var t in toggles.ToArray()) t.SetByGroup(false, sendCallback);
    }

    /// <summary>Turns every other toggle of the group off.</summary>
    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on) t.SetByGroup(false, sendCallback);
        }
    }

    protected internal override void Start()
    {
        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn()) toggles[0].IsOn = true;
    }
}
