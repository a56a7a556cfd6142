namespace Deeplight.Engine.UI;

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> tells the listeners only when the value changes.
/// When its <see cref="Group"/> is not set it joins the toggle group of its nearest container.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public readonly UiEvent<bool> OnValueChanged = new();

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Graphic;

    public ToggleGroup? Group;

    private bool on;

    public bool IsOn
    {
        get => on;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    protected internal override void Awake()
    {
        base.Awake();
        if (Group == null && Transform.Parent is { } parent) Group = parent.GameObject.GetComponentInParent<ToggleGroup>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Group) Group!.Add(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (Group) Group!.Remove(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    /// <summary>The group switching this toggle off (or on) on behalf of another.</summary>
    internal void SetByGroup(bool value, bool sendCallback) => Set(value, sendCallback, byGroup: true);

    private void Set(bool value, bool sendCallback, bool byGroup = false)
    {
        if (on == value) return;
        if (!value && !byGroup && Group && Group!.IsActiveAndEnabled && !Group.AllowSwitchOff && IsActiveAndEnabled)
            return; // the group keeps one toggle on; switching another on turns this one off
        on = value;
        if (on && !byGroup && Group && Group!.IsActiveAndEnabled && IsActiveAndEnabled) Group.NotifyToggleOn(this, sendCallback);
        ShowGraphic();
        if (sendCallback) OnValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (Graphic) Graphic!.Enabled = on;
    }
}
