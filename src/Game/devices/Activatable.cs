using Engine;
using Keldra.Interactions;
using Keldra.Core;

/// <summary>
/// A switchable device in its least form: it shows its "on" objects while active and its "off" objects while not,
/// and tells the game when it is switched on.
/// </summary>
public class Activatable : Interactable, IActivatable
{
    public List<GameObject> onObjects = new();
    public List<GameObject> offObjects = new();
    public Transform? _activatePoint;
    bool isActive;

    public event Action? OnActivate;

    public bool IsActive => isActive;
    public Transform? activatePoint => _activatePoint != null ? _activatePoint : transform;

    public override Type InterfaceType() => GetType();

    protected override void Awake()
    {
        base.Awake();
        Apply();
    }

    public virtual void Activate()
    {
        if (isActive) return;
        isActive = true;
        Apply();
        OnActivate?.Invoke();
        EventsManager<GameActions>.Trigger<IActivatable>(GameActions.Activated, this);
    }

    public virtual void Deactivate()
    {
        if (!isActive) return;
        isActive = false;
        Apply();
        OnActivate?.Invoke();
    }

    void Apply()
    {
        foreach (var go in onObjects)
            if (go != null) go.SetActive(isActive);
        foreach (var go in offObjects)
            if (go != null) go.SetActive(!isActive);
    }
}
