using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>A plain switch: toggled by interaction, it runs its scene-bound events and tells the game when it goes on.</summary>
public class Activatable : Interactable, IActivatable, IActiveStateProvider
{
    public EngineEvent OnActivate = new();
    public EngineEvent OnDeactivate = new();
    public bool state;

    event Action<IActivatable>? onActivate;

    event Action<IActivatable>? IActivatable.OnActivate
    {
        add => onActivate += value;
        remove => onActivate -= value;
    }

    public virtual bool IsActive => state;
    public virtual Transform? activatePoint => transform;

    public override Type InterfaceType() => typeof(IActivatable);

    public virtual void Activate()
    {
        if (state) return;
        state = true;
        EventsManager<GameActions>.Trigger<IActivatable>(GameActions.Activated, this);
        EngineLog.Log("Invoke OnActivate" + name, this);
        OnActivate.Invoke();
        onActivate?.Invoke(this);
    }

    public virtual void Deactivate()
    {
        if (!state) return;
        state = false;
        OnDeactivate.Invoke();
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        if (IsActive) Deactivate();
        else Activate();
    }

    /// <summary>Sets the state without any event.</summary>
    public void SetActiveState(bool value) => state = value;

    public static bool IsValidObject(object? value) => value is IActiveStateProvider;

    /// <summary>Switches objects with the state: the "on" ones shown while on, the "off" ones while off.</summary>
    public void BindObjects(IEnumerable<GameObject> onObjects, IEnumerable<GameObject> offObjects)
    {
        foreach (var go in onObjects)
        {
            OnActivate.AddListener(() => go.SetActive(true));
            OnDeactivate.AddListener(() => go.SetActive(false));
            go.SetActive(state);
        }
        foreach (var go in offObjects)
        {
            OnActivate.AddListener(() => go.SetActive(false));
            OnDeactivate.AddListener(() => go.SetActive(true));
            go.SetActive(!state);
        }
    }
}
