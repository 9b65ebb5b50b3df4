/*
 * Decides which of the views found under the root is current, and records the others to return to
 * or to show later. The generic methods look a view up by type and id and pass it to the
 * non-generic ones; Show makes a view current and GoBack closes it. GoBack takes the top of the
 * history first, then the oldest scheduled view, and leaves the menu only when both are empty.
 * Initialize must run before any lookup, because it fills the list they search.
 */
using Engine;
using Grevil;

namespace Keldra.Core;

/// <summary>
/// The screen stack: one current view, a history to go back through, views laid over the current one,
/// and views scheduled while the current one refuses to close. Drives the game-state graph's menu conditions.
/// </summary>
public sealed class UIManager : AbstractSingleton<UIManager>
{
    [Serializable]
    public sealed class ButtonSettings
    {
        public string buttonName = "";
        public GameObject? button;
    }

    [Serialized] Transform? m_Root;
    public List<ButtonSettings> buttons = new();
    readonly List<View> m_Views = new();
    /// <summary>
    /// First in, first out, each view held at most once; GoBack takes from here only when the
    /// history is empty.
    /// </summary>
    readonly List<View> m_ScheduledViews = new();
    View? m_CurrentView;
    readonly Stack<View> m_History = new();
    /// <summary>
    /// Scratch space for Queue and RemoveFromHistory, which turn the history over into it and back.
    /// It must be empty between calls, since leftovers would end up in the history.
    /// </summary>
    readonly Stack<View> m_TempStack = new();
    public TransitionCondition? enterMenuCondition;
    public TransitionCondition? exitMenuCondition;

    /// <summary>Raised after a view has become current.</summary>
    public EngineEvent<View> OnViewShown = new();

    /// <summary>Raised after a view has been hidden.</summary>
    public EngineEvent<View> OnViewHidden = new();

    public Transform? root
    {
        get => m_Root;
        set => m_Root = value;
    }

    public bool IsShowingSomething => m_CurrentView != null;

    public View? CurrentView => m_CurrentView;

    protected override void Initialize()
    {
        m_Views.Clear();
        if (m_Root != null) m_Views.AddRange(m_Root.GetComponentsInChildren<View>(true));
        // Runs after the list is filled, so a view can already look up the others from its own
        // Initialize.
        foreach (var v in m_Views) v.Initialize();
        m_History.Clear();
    }

    public View GetView(string id)
    {
        foreach (var v in m_Views)
            if (v.viewID == id) return v;
        throw new KeyNotFoundException("View with id " + id + " not found");
    }

    /// <summary>The first view of class T with that id; else the first of class T; else none.</summary>
    public T? GetView<T>(string? id = null) where T : View
    {
        var match = Find<T>(id);
        // The fallback for an unknown id exists only here; Show, Schedule, Queue and Hide call
        // Find directly and do nothing when it misses.
        if (match != null || string.IsNullOrEmpty(id)) return match;
        return Find<T>(null);
    }

    public T? Show<T>(bool keepInHistory = true, string? id = null) where T : View
    {
        var view = Find<T>(id);
        if (view != null) Show(view, keepInHistory);
        return view;
    }

    public T? ShowOverlay<T>(bool keepInHistory = true, string? id = null) where T : View
    {
        var view = Find<T>(id);
        if (view != null) Show(view, keepInHistory, overlay: true);
        return view;
    }

    public void Schedule<T>(bool keepInHistory = true, string? id = null) where T : View
    {
        var view = Find<T>(id);
        if (view != null) Schedule(view, keepInHistory);
    }

    /// <summary>Shows the view at once when there is no history, else only after everything in the history has been gone back from.</summary>
    public View? Queue<T>(string? id = null) where T : View
    {
        var view = Find<T>(id);
        if (view == null) return null;
        // A view may still be current with an empty history; Show then replaces it, or schedules
        // the new view if the current one refuses to close.
        if (m_History.Count == 0)
        {
            Show(view, keepInHistory: true);
            return view;
        }
        while (m_History.Count > 0) m_TempStack.Push(m_History.Pop());
        // With A below B in the history, the scratch stack now has A on top, so the refill gives
        // view, A, B from bottom to top.
        m_History.Push(view);
        while (m_TempStack.Count > 0) m_History.Push(m_TempStack.Pop());
        return view;
    }

    public void Hide<T>(string? id = null) where T : View
    {
        var view = Find<T>(id);
        if (view == null) return;
        Hide(view);
        RemoveFromHistory(view);
        Unschedule(view);
    }

    public void Show(View view, bool keepInHistory = true, bool overlay = false, bool pop = false)
    {
        MyDebug.Log("Show menu " + view + " " + overlay + " " + pop);
        var current = m_CurrentView;
        if (current != null)
        {
            // An overlay skips this test because it leaves the current view open.
            if (!overlay && !current.canBeHidden)
            {
                Schedule(view, keepInHistory);
                return;
            }
            // The flag concerns the view being left, not the one being shown.
            if (keepInHistory) m_History.Push(current);
            if (!overlay)
            {
                current.Hide();
                OnViewHidden.Invoke(current);
            }
        }
        if (pop) view.ReShow();
        else view.Show();
        // Set before the event, so listeners that read CurrentView get the new view.
        m_CurrentView = view;
        enterMenuCondition?.SetState(true);
        exitMenuCondition?.SetState(false);
        OnViewShown.Invoke(view);
    }

    /// <summary>Shows the view now when nothing is shown, else once the current view has closed.</summary>
    public void Schedule(View view, bool keepInHistory = true)
    {
        if (m_CurrentView == null)
        {
            Show(view, keepInHistory);
            return;
        }
        // Shown later with the history kept, whatever was asked now.
        if (!m_ScheduledViews.Contains(view)) m_ScheduledViews.Add(view);
    }

    public void Hide(View view)
    {
        if (ReferenceEquals(view, m_CurrentView))
        {
            GoBack();
            return;
        }
        // A view that is not current is hidden without asking canBeHidden, and its history entries
        // stay.
        view.Hide();
        OnViewHidden.Invoke(view);
    }

    public void GoBack()
    {
        var current = m_CurrentView;
        // Tested before the pop: otherwise Show would move the popped view to the schedule and the
        // history would lose it.
        if (current != null && !current.canBeHidden) return;
        if (m_History.Count > 0)
        {
            // The view being left is not pushed, or going back twice would return to it.
            Show(m_History.Pop(), keepInHistory: false);
            return;
        }
        if (current == null) return;
        current.Hide();
        OnViewHidden.Invoke(current);
        // Cleared before the next Show, which would otherwise hide the closed view again and push
        // it onto the history.
        m_CurrentView = null;
        if (m_ScheduledViews.Count == 0)
        {
            MyDebug.LogError("Exit menu");
            exitMenuCondition?.SetState(true);
            enterMenuCondition?.SetState(false);
            return;
        }
        var next = m_ScheduledViews[0];
        m_ScheduledViews.RemoveAt(0);
        Show(next, keepInHistory: true);
    }

    public void RemoveFromHistory(View view)
    {
        if (!m_History.Contains(view)) return;
        while (m_History.Count > 0)
        {
            var v = m_History.Pop();
            // Drops every occurrence of the view; the others return in their old order.
            if (!ReferenceEquals(v, view)) m_TempStack.Push(v);
        }
        while (m_TempStack.Count > 0) m_History.Push(m_TempStack.Pop());
    }

    public void Unschedule(View view) => m_ScheduledViews.Remove(view);

    public bool TryGetButton(string buttonName, out GameObject? button)
    {
        foreach (var b in buttons)
        {
            if (b.buttonName != buttonName) continue;
            // True means an entry has this name; its button may still be null.
            button = b.button;
            return true;
        }
        EngineLog.LogError("Button " + buttonName + " not found");
        button = null;
        return false;
    }

    public void SetButtonState(string buttonName, bool state)
    {
        // Switches all entries that share the name, and an unknown name is ignored silently.
        foreach (var b in buttons)
            if (b.buttonName == buttonName && b.button != null) b.button.SetActive(state);
    }

    T? Find<T>(string? id) where T : View
    {
        foreach (var v in m_Views)
            if (v is T t && (string.IsNullOrEmpty(id) || v.viewID == id)) return t;
        return null;
    }
}
