namespace Engine.UI;

/// <summary>Sends a UI event to the handlers on an object, or on the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, e) => h.OnScroll(e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);

    // Handlers may send events of their own, so each call takes its own list from the pool.
    [ThreadStatic] static Stack<List<IEventSystemHandler>>? pool;

    static List<IEventSystemHandler> Rent()
    {
        pool ??= new Stack<List<IEventSystemHandler>>();
        return pool.Count > 0 ? pool.Pop() : new List<IEventSystemHandler>();
    }

    static void Return(List<IEventSystemHandler> list)
    {
        list.Clear();
        pool!.Push(list);
    }

    /// <summary>Calls the handlers of type <typeparamref name="T"/> on the object itself; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target) || !target!.activeInHierarchy) return false;
        var list = Rent();
        target.GetComponents(list);
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler) continue;
            if (handler is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            try { function(handler, data); }
            catch (Exception e) { EngineLog.LogException(e, handler as EngineObject); }
        }
        Return(list);
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> upwards with a handler; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, function);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an active handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root)) return null;
        for (var t = root!.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && !comps[i].isDestroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>A full programmatic click on an object: down, up and click, as a left press and release on its centre.</summary>
    public static bool Click(GameObject target)
    {
        if (!EngineObject.IsAlive(target) || !target.activeInHierarchy) return false;
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left, pointerId = -1 };
        var rt = target.GetComponent<RectTransform>();
        if (rt is not null) data.position = data.pressPosition = rt.GetScreenRect().center;
        data.pointerPress = GetEventHandler<IPointerDownHandler>(target) ?? GetEventHandler<IPointerClickHandler>(target);
        data.rawPointerPress = target;
        data.eligibleForClick = true;
        ExecuteHierarchy(target, data, pointerDownHandler);
        ExecuteHierarchy(target, data, pointerUpHandler);
        return ExecuteHierarchy(target, data, pointerClickHandler) is not null;
    }
}
