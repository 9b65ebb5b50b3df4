/*
 * Turns pointer callbacks into text that a test can compare with an expected sequence. Handlers
 * pass a fixed word to Add, which appends one entry to the public list, so recorders given the
 * same list write one common timeline in order of arrival.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Logs every pointer event it receives as "kind:object[:pointer]" into a shared list.</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> log = new();
    /// <summary>
    /// Off by default; when on, entries such as "down:A:3" also tell apart several pointers.
    /// </summary>
    public bool withPointer;

    void Add(string kind, PointerEventData e) => log.Add(withPointer ? $"{kind}:{name}:{e.pointerId}" : $"{kind}:{name}");

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
}
