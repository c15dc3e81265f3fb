namespace Engine;

/// <summary>The pointer events an <see cref="EventTrigger"/> entry can answer.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    BeginDrag = 13,
    EndDrag = 14,
}

/// <summary>
/// Passes the pointer events of its object to a list of entries, each an event type and the calls
/// to make. Entries are wired in a template or added and removed in code; every entry of the
/// event's type runs, in list order.
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>The calls of one entry; they may take the event's data.</summary>
    [Serializable]
    public sealed class TriggerEvent : EventBinding<BaseEventData> { }

    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers = new();

    private void Run(EventTriggerType id, BaseEventData e)
    {
        // A copy: an entry may add or remove entries while it runs; the ones in place at the start run.
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == id) entry.callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public void OnDrop(PointerEventData e) => Run(EventTriggerType.Drop, e);
}
