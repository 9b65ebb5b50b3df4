namespace Engine.UI;

/// <summary>An on/off control; its <see cref="graphic"/> (a check mark) shows while on. In a group, one is on at a time.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public EngineEvent<bool> onValueChanged = new();
    ToggleGroup? groupValue;
    bool on;

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (ReferenceEquals(groupValue, value)) return;
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            if (value is not null && isActiveAndEnabled) value.RegisterToggle(this);
            if (on && value is not null && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify, bool forced = false)
    {
        if (on == value) return;
        // The last toggle on in a group that forbids "none" stays on.
        if (!forced && !value && groupValue is not null && !groupValue.allowSwitchOff && groupValue.IsOnlyOn(this) && isActiveAndEnabled) return;
        on = value;
        if (on && groupValue is not null && isActiveAndEnabled) groupValue.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    /// <summary>Turns off from the group: another toggle came on, or the group was cleared.</summary>
    internal void ForceOff(bool notify) => Set(false, notify, forced: true);

    void ShowGraphic()
    {
        if (graphic is not null) graphic.enabled = on;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        groupValue?.RegisterToggle(this);
        if (on) groupValue?.NotifyToggleOn(this, false);
        ShowGraphic();
    }

    // The check mark may be assigned after the toggle was added.
    protected override void Start() => ShowGraphic();

    protected override void OnDisable()
    {
        base.OnDisable();
        groupValue?.UnregisterToggle(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }
}
