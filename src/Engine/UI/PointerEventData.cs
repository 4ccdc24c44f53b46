using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer (the mouse, or the first touch) as the event system reports it to handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse's left button; a touch's finger id otherwise.</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public bool dragging;
    /// <summary>The object under the pointer when it went down (the topmost hit).</summary>
    public GameObject? pointerPressRaycast;
    public Vector2 scrollDelta;

    public bool isTouch => pointerId >= 0;
}
