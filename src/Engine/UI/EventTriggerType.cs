/*
 * Names the pointer callbacks of EventTrigger, which runs only entries whose eventID matches.
 */
namespace Engine.UI;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
}
