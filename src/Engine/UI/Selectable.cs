namespace Engine.UI;

/// <summary>
/// Base of the controls the player works. The rule for every control's value: assigning it from code
/// (<c>isOn</c>, <c>value</c>, <c>text</c>) never raises its change event; the player's input does, and code that
/// wants the event asks for it with the control's <c>Set…(value, notify: true)</c>.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>The graphic drawn in the control's state colour (<see cref="Tint"/>).</summary>
    public Graphic? targetGraphic;

    public bool isInteractive => interactable && isActiveAndEnabled;

    /// <summary>The pointer rests on the control (the event system keeps this).</summary>
    public bool isHighlighted { get; internal set; }

    /// <summary>The pointer pressed the control and has not let go yet.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>
    /// The colour the target graphic is drawn in: dimmed while not interactable, darker while pressed, lighter while
    /// the pointer rests on it.
    /// </summary>
    public Color Tint(Color c)
    {
        if (!interactable) return Color.Lerp(c, Color.gray, 0.5f) with { a = c.a };
        if (isPressed) return Color.Lerp(c, Color.black, 0.3f) with { a = c.a };
        if (isHighlighted) return Color.Lerp(c, Color.white, 0.25f) with { a = c.a };
        return c;
    }
}
