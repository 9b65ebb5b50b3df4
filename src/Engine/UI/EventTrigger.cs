/*
 * Turns the pointer events of one object into callbacks that can be set up as data. A handler call
 * enters through one of the On methods, which passes its event type to Raise, and Raise invokes
 * the matching entries of triggers in list order. Because the class implements these handler
 * interfaces itself, ExecuteEvents finds an active EventTrigger as the handler even for an event
 * with no entry, so the search for a handler stops here and does not go on to an ancestor.
 */
namespace Engine.UI;

/// <summary>Forwards the pointer events of its object to the callbacks of its entries; entries can be added at run time.</summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public EngineEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds an entry for an event type and returns its callback.</summary>
    public EngineEvent<PointerEventData> Add(EventTriggerType type, Action<PointerEventData>? listener = null)
    {
        // A new entry is made even when the type is already listed, so two calls for PointerClick
        // give two callbacks, raised in the order they were added.
        var e = new Entry { eventID = type };
        if (listener is not null) e.callback.AddListener(listener);
        triggers.Add(e);
        return e.callback;
    }

    void Raise(EventTriggerType type, PointerEventData data)
    {
        // Count is read again on each pass, so an entry that a callback appends for the same type
        // still runs within this event.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData e) => Raise(EventTriggerType.PointerEnter, e);
    public virtual void OnPointerExit(PointerEventData e) => Raise(EventTriggerType.PointerExit, e);
    public virtual void OnPointerDown(PointerEventData e) => Raise(EventTriggerType.PointerDown, e);
    public virtual void OnPointerUp(PointerEventData e) => Raise(EventTriggerType.PointerUp, e);
    public virtual void OnPointerClick(PointerEventData e) => Raise(EventTriggerType.PointerClick, e);
    public virtual void OnBeginDrag(PointerEventData e) => Raise(EventTriggerType.BeginDrag, e);
    public virtual void OnDrag(PointerEventData e) => Raise(EventTriggerType.Drag, e);
    public virtual void OnEndDrag(PointerEventData e) => Raise(EventTriggerType.EndDrag, e);
    public virtual void OnScroll(PointerEventData e) => Raise(EventTriggerType.Scroll, e);
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Raise(EventTriggerType.InitializePotentialDrag, e);
}
