namespace Engine.UI;

/// <summary>
/// A panel that the keyboard works: Tab gives the keyboard to the panel's next input field and Shift+Tab to the
/// previous one (in the panel's order, round the end), and Enter presses <see cref="defaultButton"/> when it is
/// interactable and nothing covers it. Of the panels shown, the one that acts holds the field that has the keyboard
/// (or gave it up to this Enter); with no field focused, the one shown last. One Enter presses one button.
/// </summary>
public sealed class Form : Behaviour
{
    static readonly List<Form> shown = new();
    static int pressedFrame = -1;

    public Button? defaultButton;

    public static Form? current
    {
        get
        {
            var focused = EventSystem.current?.focusedField;
            for (var i = shown.Count - 1; i >= 0; i--)
                if (!focused.Exists() || focused!.transform.IsChildOf(shown[i].transform)) return shown[i];
            return null;
        }
    }

    protected internal override void OnEnable() => shown.Add(this);
    protected internal override void OnDisable() => shown.Remove(this);

    protected internal override void Update()
    {
        if (current != this) return;
        if (Input.GetKeyDown(KeyCode.Tab)) MoveFocus(back: Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) PressDefault();
    }

    void MoveFocus(bool back)
    {
        var fields = GetComponentsInChildren<InputField>().Where(f => f.isInteractive).ToList();
        if (fields.Count == 0) return;
        var at = fields.IndexOf(EventSystem.current?.focusedField!);
        var next = at < 0 ? (back ? fields.Count - 1 : 0) : (at + (back ? -1 : 1) + fields.Count) % fields.Count;
        fields[next].ActivateInputField();
    }

    /// <summary>Presses the default button, once a frame at most.</summary>
    internal void PressDefault()
    {
        if (pressedFrame == Time.frameCount || defaultButton is not { isInteractive: true } button) return;
        pressedFrame = Time.frameCount;
        var top = EventSystem.RaycastAll(button.GetComponent<RectTransform>()!.GetScreenRect().center).FirstOrDefault();
        if (top is not null && top.transform.IsChildOf(button.transform)) button.onClick.Invoke();
    }

    internal static void ResetAll()
    {
        shown.Clear();
        pressedFrame = -1;
    }
}
