namespace Engine.UI;

/// <summary>An on/off switch; a click flips it and raises <see cref="onValueChanged"/>. Its check mark's object shows the state.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public UIEvent<bool> onValueChanged = new();
    /// <summary>Shown while on.</summary>
    public Graphic? graphic;
    bool on;

    /// <summary>Assigning from code raises no event.</summary>
    public bool isOn
    {
        get => on;
        set => SetIsOn(value, notify: false);
    }

    public void SetIsOn(bool value, bool notify)
    {
        var changed = on != value;
        on = value;
        if (graphic.Exists()) graphic!.gameObject.SetActive(on);
        if (changed && notify) onValueChanged.Invoke(on);
    }

    protected internal override void Awake() => SetIsOn(on, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isInteractive) SetIsOn(!on, notify: true);
    }
}
