namespace Engine.UI;

/// <summary>A receiver of pointer events that code fills with entries (an event kind and its listeners) and can clear.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<EventTriggerEntry> triggers = new();

    /// <summary>Adds an entry for <paramref name="kind"/> with one listener.</summary>
    public EventTriggerEntry Add(EventTriggerType kind, Action<PointerEventData> listener)
    {
        var entry = new EventTriggerEntry(kind);
        entry.callback.AddListener(listener);
        triggers.Add(entry);
        return entry;
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    void Raise(EventTriggerType kind, PointerEventData eventData)
    {
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == kind) entry.callback.Invoke(eventData);
    }
}
