namespace HeapHustle.Platform;

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public sealed class UiToggle : UiSelectable
{
    bool isOn;
    UiToggleGroup? group;

    public readonly UiEvent<bool> onValueChanged = new();

    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public UiGraphic? Graphic { get; set; }

    public UiToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle on in a group that must keep one stays on.
        if (!value && group != null && !group.AllowSwitchOff && group.ActiveToggle == this) return;
        isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
        if (value) group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Turns off without asking the group (the group turning the others off).</summary>
    internal void TurnOffFromGroup()
    {
        if (!isOn) return;
        isOn = false;
        if (Graphic != null) Graphic.Enabled = false;
        onValueChanged.Invoke(false);
    }

    protected internal override void Start()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    public override void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnDestroy() => group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class UiToggleGroup : Component
{
    readonly List<UiToggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<UiToggle> Toggles => toggles;

    public UiToggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle != null;

    public void SetAllTogglesOff()
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = keep;
    }

    internal void Register(UiToggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(UiToggle t) => toggles.Remove(t);

    internal void NotifyOn(UiToggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on) t.TurnOffFromGroup();
    }
}
