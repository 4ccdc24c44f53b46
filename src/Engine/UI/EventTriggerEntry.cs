namespace Engine.UI;

/// <summary>One pointer event kind of an <see cref="EventTrigger"/> and its listeners.</summary>
public sealed class EventTriggerEntry(EventTriggerType eventID)
{
    public EventTriggerType eventID { get; } = eventID;
    public UIEvent<PointerEventData> callback { get; } = new();
}
