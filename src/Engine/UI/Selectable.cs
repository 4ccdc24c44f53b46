namespace Engine.UI;

/// <summary>
/// Base of the controls the player works. The rule for every control's value: assigning it from code
/// (<c>isOn</c>, <c>value</c>, <c>text</c>) never raises its change event; the player's input does, and code that
/// wants the event asks for it with the control's <c>Set…(value, notify: true)</c>.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>The graphic drawn dimmed while the control is not interactable.</summary>
    public Graphic? targetGraphic;

    public bool isInteractive => interactable && isActiveAndEnabled;
}
