namespace Deeplight.Engine.UI;

/// <summary>
/// An on/off switch. Setting <see cref="isOn"/> tells the listeners only when the value changes.
/// When its <see cref="group"/> is not set it joins the toggle group of its nearest container.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public readonly UiEvent<bool> onValueChanged = new();

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? graphic;

    public ToggleGroup? group;

    private bool on;

    public bool isOn
    {
        get => on;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    protected internal override void Awake()
    {
        base.Awake();
        if (group == null && transform.Parent is { } parent) group = parent.gameObject.GetComponentInParent<ToggleGroup>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group) group!.Add(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (group) group!.Remove(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    /// <summary>The group switching this toggle off (or on) on behalf of another.</summary>
    internal void SetByGroup(bool value, bool sendCallback) => Set(value, sendCallback, byGroup: true);

    private void Set(bool value, bool sendCallback, bool byGroup = false)
    {
        if (on == value) return;
        if (!value && !byGroup && group && group!.IsActiveAndEnabled && !group.allowSwitchOff && IsActiveAndEnabled)
            return; // the group keeps one toggle on; switching another on turns this one off
        on = value;
        if (on && !byGroup && group && group!.IsActiveAndEnabled && IsActiveAndEnabled) group.NotifyToggleOn(this, sendCallback);
        ShowGraphic();
        if (sendCallback) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic) graphic!.Enabled = on;
    }
}
