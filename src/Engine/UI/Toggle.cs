namespace Engine.UI;

/// <summary>An on/off switch. A tap flips it; <see cref="Graphic"/> is shown while on; in a group only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowGraphic(); }
    }
    Graphic? graphic;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (value == isOn) { ShowGraphic(); return; }
        if (!value && group is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        isOn = value;
        ShowGraphic();
        if (value) group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void SetOffByGroup()
    {
        isOn = false;
        ShowGraphic();
        OnValueChanged.Invoke(false);
    }

    void ShowGraphic()
    {
        if (graphic != null && graphic.IsAlive) graphic.Enabled = isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    protected internal override void OnDestroy() => group?.Remove(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
