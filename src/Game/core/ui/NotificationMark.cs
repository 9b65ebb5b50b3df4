using Engine;

/// <summary>An attention badge in a tree: a parent lights up when any of its children does.</summary>
public class NotificationMark : Behaviour
{
    public NotificationMark? parent;
    public GameObject? notificationMark;

    public event Action<NotificationMark>? OnStateChanged;

    /// <summary>Writing it alone changes neither the badge nor the parent; use <see cref="SetState"/>.</summary>
    public bool State { get; set; }

    public List<NotificationMark> children = new();

    protected override void Start()
    {
        if (parent) parent!.AddChild(this);
    }

    public void AddChild(NotificationMark child)
    {
        if (!children.Contains(child)) children.Add(child);
        child.OnStateChanged += OnChildChanged;
    }

    public void CheckChildren()
    {
        bool any = false;
        foreach (var c in children)
            if (c && c.State) any = true;
        SetState(any);
    }

    public void SetState(bool state)
    {
        State = state;
        if (notificationMark) notificationMark!.SetActive(state);
        OnStateChanged?.Invoke(this);
    }

    void OnChildChanged(NotificationMark child) => CheckChildren();
}
