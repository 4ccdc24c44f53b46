namespace Engine.UI;

/// <summary>
/// A one-line text entry. A press on it takes the keyboard: typed characters are added (up to
/// <see cref="characterLimit"/>, 0 for none), Backspace removes the last one, Return ends the edit and submits (and
/// presses the default button of the <see cref="Form"/> it is in).
/// A press anywhere else ends the edit. Assigning <see cref="text"/> from code raises no event.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler
{
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public UIEvent<string> onEndEdit = new();
    public UIEvent<string> onSubmit = new();
    string value = "";
    int limit;
    InputContentType kind;

    public string text
    {
        get => value;
        set
        {
            this.value = Limit(value ?? "");
            ForceLabelUpdate();
        }
    }

    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            text = this.value;
        }
    }

    public InputContentType contentType
    {
        get => kind;
        set
        {
            kind = value;
            ForceLabelUpdate();
        }
    }

    public bool isFocused => EventSystem.current?.focusedField == this;

    /// <summary>What the label shows: the text, or one '*' per character for a password.</summary>
    public string displayedText => kind == InputContentType.Password ? new string('*', value.Length) : value;

    public void ForceLabelUpdate()
    {
        if (textComponent.Exists()) textComponent!.text = displayedText + (isFocused ? "|" : "");
        if (placeholder.Exists()) placeholder!.gameObject.SetActive(value.Length == 0 && !isFocused);
    }

    public void OnPointerDown(PointerEventData eventData) => ActivateInputField();

    /// <summary>Takes the keyboard, ending the edit of the field that had it.</summary>
    public void ActivateInputField()
    {
        var system = EventSystem.current;
        if (!isInteractive || system is null || isFocused) return;
        if (system.focusedField.Exists()) system.focusedField!.EndEdit();
        system.focusedField = this;
        ForceLabelUpdate();
    }

    /// <summary>Gives up the keyboard and raises <see cref="onEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!isFocused) return;
        EventSystem.current!.focusedField = null;
        ForceLabelUpdate();
        onEndEdit.Invoke(value);
    }

    protected internal override void Awake() => ForceLabelUpdate();

    protected internal override void OnDisable() => EndEdit();

    protected internal override void Update()
    {
        if (!isFocused) return;
        var typed = Input.inputString.Where(c => !char.IsControl(c)).ToArray();
        var before = value;
        if (typed.Length > 0) value = Limit(value + new string(typed));
        if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0) value = value[..^1];
        if (value != before) ForceLabelUpdate();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            EndEdit();
            onSubmit.Invoke(value);
            GetComponentInParent<Form>()?.PressDefault();
        }
    }

    string Limit(string s) => limit > 0 && s.Length > limit ? s[..limit] : s;
}
