/*
 * Keeps one PointerEventData per mouse button and finger in a dictionary, so that hover, press and
 * drag state carries over from one frame to the next. Process handles the mouse first and then the
 * touches. Each pointer is hit-tested, then goes through enter/exit, press/release and drag in
 * that order, since the later steps read the raycast and press fields the earlier ones set. A left
 * press also moves the selection, which belongs to the whole event system and not to a pointer.
 * Enabled instances register in a static list from which the current one is picked.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns mouse and touch input into UI events: each frame it hit-tests every pointer against the last laid-out
/// UI (topmost first) and sends enter/exit, down/up/click, drag and scroll to the handlers found on the hit
/// object or its ancestors. The mouse is pointer -1 (left), -2 (right), -3 (middle); each finger is its id.
/// </summary>
[DisallowMultiple]
public sealed class EventSystem : Behaviour
{
    /// <summary>
    /// Filled in OnEnable and emptied in OnDisable, so its order is the order of enabling.
    /// </summary>
    static readonly List<EventSystem> systems = new();
    /// <summary>
    /// Reused by the static IsPointerOverUI to spare a new list on each call; its contents mean
    /// nothing between calls.
    /// </summary>
    static readonly List<RaycastResult> overScratch = new();

    public static EventSystem? current
    {
        get
        {
            // Searched from the end, so the system enabled last wins; when it is disabled, the one
            // enabled before it takes over again.
            for (int i = systems.Count - 1; i >= 0; i--)
                if (IsAlive(systems[i]) && systems[i].isActiveAndEnabled) return systems[i];
            return null;
        }
    }

    /// <summary>Pixels a pointer must move while pressed before a drag begins.</summary>
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;

    /// <summary>
    /// Keyed by pointer id: negative for mouse buttons, the finger id for touches. Mouse entries
    /// stay until the system is disabled, finger entries go when the touch ends.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<RaycastResult> hits = new();
    readonly List<int> endedScratch = new();
    /// <summary>
    /// Passed to select and deselect handlers, which have no pointer of their own.
    /// </summary>
    readonly PointerEventData selectionData;
    GameObject? selected;
    /// <summary>
    /// True while SetSelectedGameObject is calling handlers; it blocks nested selection changes.
    /// </summary>
    bool selecting;

    public EventSystem() { selectionData = new PointerEventData(this); }

    /// <summary>
    /// A selected object that has since been destroyed reads as null, though the field still refers
    /// to it.
    /// </summary>
    public GameObject? currentSelectedGameObject => IsAlive(selected) ? selected : null;

    internal static void ResetStatics() => systems.Clear();

    protected override void OnEnable()
    {
        if (!systems.Contains(this)) systems.Add(this);
        UiSystem.Ensure();
    }

    protected override void OnDisable()
    {
        systems.Remove(this);
        // Hovered objects get their exit before the pointer states are dropped; otherwise they
        // would keep looking hovered.
        foreach (var p in pointers.Values) HandleEnterExit(p, null);
        pointers.Clear();
    }

    /// <summary>Every UI element under a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        var ui = UiSystem.Ensure();
        ui.EnsureLaidOut();
        ui.Raycast(screenPosition, results);
    }

    /// <summary>Whether the pointer (the mouse by default, or a finger id) is over a UI element.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        // Every negative id is read as the left mouse pointer, because ProcessMouse tracks hover
        // on that one alone.
        if (pointerId < 0) pointerId = -1;
        return pointers.TryGetValue(pointerId, out var p) && IsAlive(p.pointerEnter);
    }

    /// <summary>Whether the mouse or any finger is over a UI element right now.</summary>
    public static bool IsPointerOverUI()
    {
        // Raycasts afresh after bringing the layout up to date, so the answer does not depend on
        // Process having run this frame, unlike IsPointerOverGameObject.
        var ui = UiSystem.Ensure();
        ui.EnsureLaidOut();
        var list = overScratch;
        list.Clear();
        ui.Raycast(Input.mousePosition, list);
        if (list.Count > 0) return true;
        foreach (var t in Input.Touches)
        {
            // The list is still empty whenever this is reached, so it needs no clearing between
            // touches.
            ui.Raycast(t.position, list);
            if (list.Count > 0) return true;
        }
        return false;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        // A select or deselect handler that tries to change the selection is ignored, which
        // prevents endless recursion.
        if (selecting) return;
        if (ReferenceEquals(go, selected) && IsAlive(go)) return;
        selecting = true;
        try
        {
            var old = selected;
            // Assigned before the handlers run, so a deselect handler already sees the new object
            // as current.
            selected = go;
            if (IsAlive(old)) ExecuteEvents.Execute<IDeselectHandler>(old, selectionData, static (h, e) => h.OnDeselect(e));
            if (IsAlive(go)) ExecuteEvents.Execute<ISelectHandler>(go, selectionData, static (h, e) => h.OnSelect(e));
        }
        finally { selecting = false; }
    }

    /// <summary>The pointer state of the mouse (-1) or a finger; null when that pointer is not known.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>
    /// Finds or creates the state for an id; the button is fixed when the entry is created and
    /// ignored on later calls.
    /// </summary>
    PointerEventData Pointer(int id, PointerEventData.InputButton button)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(this) { pointerId = id, button = button };
            pointers[id] = p;
        }
        return p;
    }

    /// <summary>One event pass; the UI system calls this before the frame's updates.</summary>
    internal void Process()
    {
        ProcessMouse();
        ProcessTouches();
    }

    /// <summary>
    /// The window reports the held left button as a finger under the mouse too; that finger is the mouse itself
    /// and would press everything twice, so it is left to the mouse.
    /// </summary>
    static bool IsMouseEcho(in Touch t) =>
        (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) && Vector2.DistanceSquared(t.position, Input.mousePosition) < 0.25f;

    void ProcessMouse()
    {
        var pos = Input.mousePosition;
        var left = Pointer(-1, PointerEventData.InputButton.Left);
        Hit(left, pos);
        // Enter before press: a press lands on something the pointer is already over.
        HandleEnterExit(left, left.pointerCurrentRaycast.gameObject);
        ProcessButton(left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        // Runs after the button step, so on the frame of release pointerDrag is already cleared
        // and no drag follows the end of the drag.
        ProcessDrag(left, Input.GetMouseButton(0));
        for (int b = 1; b < 3; b++)
        {
            bool down = Input.GetMouseButtonDown(b), up = Input.GetMouseButtonUp(b), held = Input.GetMouseButton(b);
            // Button 1 (right) becomes pointer -2 and button 2 (middle) becomes -3.
            var data = Pointer(-1 - b, (PointerEventData.InputButton)b);
            // An idle button with nothing pressed or dragged is skipped, so its stored position
            // goes stale until it is used again.
            if (!down && !up && !held && data.pointerPress is null && data.pointerDrag is null) continue;
            data.delta = pos - data.position;
            data.position = pos;
            // All buttons share the mouse position, so the left pointer's hit is reused instead of
            // raycasting again.
            data.pointerCurrentRaycast = left.pointerCurrentRaycast;
            ProcessButton(data, down, up);
            ProcessDrag(data, held);
        }
        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            left.scrollDelta = scroll;
            left.Reset();
            ExecuteEvents.ExecuteHierarchy(left.pointerCurrentRaycast.gameObject, left, ExecuteEvents.scrollHandler);
        }
        else left.scrollDelta = Vector2.Zero;
    }

    void ProcessTouches()
    {
        foreach (var t in Input.Touches)
        {
            // Only a finger not yet tracked is dropped as an echo. One already in the dictionary
            // goes on being processed, so its press still gets a release.
            if (IsMouseEcho(t) && !pointers.ContainsKey(t.fingerId)) continue;
            var data = Pointer(t.fingerId, PointerEventData.InputButton.Left);
            bool began = t.phase == TouchPhase.Began, ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            Hit(data, t.position);
            if (began) HandleEnterExit(data, data.pointerCurrentRaycast.gameObject);
            ProcessButton(data, began, ended);
            if (!ended)
            {
                HandleEnterExit(data, data.pointerCurrentRaycast.gameObject);
                // A finger counts as held for as long as it has not ended.
                ProcessDrag(data, true);
            }
            else HandleEnterExit(data, null);
        }
        endedScratch.Clear();
        // Ids to drop are gathered first, so the handler calls and removals below happen outside
        // the enumeration of the dictionary.
        foreach (var (id, p) in pointers)
        {
            // Negative ids are mouse buttons, which have no touch to match and must be kept.
            if (id < 0) continue;
            bool live = false;
            foreach (var t in Input.Touches)
                if (t.fingerId == id && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) { live = true; break; }
            if (!live) endedScratch.Add(id);
        }
        foreach (var id in endedScratch)
        {
            var p = pointers[id];
            // A finger that vanished without an end phase still releases what it held.
            if (p.pointerPress is not null || p.pointerDrag is not null) ProcessButton(p, false, true);
            HandleEnterExit(p, null);
            pointers.Remove(id);
        }
    }

    void Hit(PointerEventData data, Vector2 pos)
    {
        // Must come before the position is overwritten, as it needs the previous one.
        data.delta = pos - data.position;
        data.position = pos;
        hits.Clear();
        var ui = UiSystem.Ensure();
        // Tests against the layout as it stands, without the EnsureLaidOut call that RaycastAll
        // makes.
        ui.Raycast(pos, hits);
        data.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
    }

    void ProcessButton(PointerEventData data, bool pressed, bool released)
    {
        var hit = data.pointerCurrentRaycast.gameObject;
        if (!IsAlive(hit)) hit = null;
        if (pressed)
        {
            data.Reset();
            data.eligibleForClick = true;
            // The delta may have been measured from a stale or initial position, so a press starts
            // with no movement.
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            // The pressed object is the nearest one that handles pointer down, or failing that the
            // one that would take the click, so a click-only control is still tracked as pressed.
            var press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            float now = Time.unscaledTime;
            if (press is not null && ReferenceEquals(press, data.pointerPress) && now - data.clickTime < 0.3f) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = press;
            data.rawPointerPress = hit;
            // Remembered apart from pointerPress, since the down handler and the click handler can
            // be different objects.
            data.pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
            if (data.button == PointerEventData.InputButton.Left)
            {
                // Pressing empty space or something without a select handler yields null, which
                // clears the selection.
                var selectable = hit is null ? null : ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
                SetSelectedGameObject(selectable);
            }
        }
        if (released)
        {
            // Release sends up, then click, then end of drag, and clears the press state only
            // afterwards, so handlers can still read it.
            if (data.pointerPress is not null) ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            // A click needs the release to resolve to the same handler as the press: pressing
            // button A and releasing over button B clicks neither.
            if (data.eligibleForClick && clickHandler is not null && ReferenceEquals(clickHandler, data.pointerClick))
                ExecuteEvents.Execute(clickHandler, data, ExecuteEvents.pointerClickHandler);
            if (data.dragging && data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerClick = null;
            data.pointerDrag = null;
            data.dragging = false;
        }
    }

    void ProcessDrag(PointerEventData data, bool held)
    {
        if (!held || data.pointerDrag is null || !IsAlive(data.pointerDrag)) return;
        if (!data.dragging)
        {
            // Straight distance from the press point, not the length of the path. With a threshold
            // of 10, an offset of (6, 8) measures exactly 10 and starts the drag, while (5, 8),
            // about 9.4, does not.
            float moved = (data.position - data.pressPosition).Length();
            if (data.useDragThreshold && moved < pixelDragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // Once dragging, the press no longer ends in a click, and the pressed object is let go.
            if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            data.eligibleForClick = false;
            // The handlers just called may have cleared pointerDrag to refuse the drag.
            if (data.pointerDrag is null) return;
        }
        // A pointer held still sends no drag event. On the frame the drag begins, both begin and
        // drag are sent if the pointer moved.
        if (data.delta != Vector2.Zero)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to the ones it reached, up to their common ancestor.</summary>
    void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (!IsAlive(target)) target = null;
        // With no target, or with the old object destroyed, there is no parent chain to compare,
        // so everything recorded in hovered gets its exit and the pointer starts again from
        // nothing.
        if (target is null || !IsAlive(data.pointerEnter))
        {
            for (int i = data.hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;
        // If a panel holds A and B, moving from A to B finds the panel as common root: A gets
        // exit, B gets enter, and the panel and its ancestors get nothing because the pointer
        // never left them.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        // Goes from the target upwards, stopping below the common root; without one, every
        // ancestor up to the top gets enter and is recorded for a later exit.
        for (var t = target.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Climbs from a until it meets an ancestor of b. Null when either is missing or they sit in
    /// separate hierarchies, which makes the caller walk both chains in full.
    /// </summary>
    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }
}
