/*
 * Keeps the activatables of mounted items in one list and gives them a common state. Mounting adds
 * an item's activatables and subscribes to them, unmounting reverses that, and the group is
 * enabled only while the list is not empty. A member's event, Activate, Deactivate and interaction
 * all end in ApplyState.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>Switches every activatable mounted in its slots together: one member switched on switches all.</summary>
public class GroupActivate : Interactable, IActivatable
{
    public List<MountSlot> slots = new();
    public List<IActivatable> activatables = new();
    bool isEnabled = true;
    public bool busy;

    // The group itself never raises it: its members do, and the group listens to them.
    public event Action<IActivatable>? OnActivate { add { } remove { } }

    public bool IsEnabled { get => isEnabled; set => isEnabled = value; }
    /// <summary>
    /// The first member speaks for the group; an empty group is off.
    /// </summary>
    public bool IsActive => activatables.Count > 0 && activatables[0].IsActive;
    public Transform? activatePoint => transform;
    public override bool Visible => IsEnabled;
    // Its own class: offered to the switch (it is an IActivatable) and named on the HUD as any interactable.
    public override Type InterfaceType() => GetType();

    protected override void Start()
    {
        // Slots already listed are skipped, so that they are not subscribed to a second time
        // below.
        foreach (var slot in GetComponentsInChildren<MountSlot>(true))
            if (!slots.Contains(slot)) slots.Add(slot);
        foreach (var slot in slots)
        {
            slot.onMount.AddListener(OnMount);
            slot.onUnmount.AddListener(OnUnmount);
        }
        IsEnabled = false;
    }

    void OnMount(Mountable item)
    {
        foreach (var a in Members(item))
        {
            activatables.Add(a);
            a.OnActivate += OnSwitched;
        }
        IsEnabled = activatables.Count > 0;
    }

    void OnUnmount(Mountable item)
    {
        foreach (var a in Members(item))
            if (activatables.Remove(a)) a.OnActivate -= OnSwitched;
        IsEnabled = activatables.Count > 0;
    }

    /// <summary>
    /// Searches the item and its children, inactive ones included, so one item can bring several
    /// members.
    /// </summary>
    static IEnumerable<IActivatable> Members(Mountable item)
    {
        foreach (var b in item.GetComponentsInChildren<Behaviour>(true))
            if (b is IActivatable a) yield return a;
    }

    void OnSwitched(IActivatable member) => ApplyState(member.IsActive);

    void ApplyState(bool state)
    {
        if (busy) return;
        busy = true;
        // Members raise OnActivate while being switched; unsubscribing first, with busy as a
        // second guard, keeps those events from re-entering this method in the middle of the loop.
        foreach (var a in activatables) a.OnActivate -= OnSwitched;
        foreach (var a in activatables)
        {
            // Only members in the other state are switched, so one that is already on is not
            // activated again.
            if (state && !a.IsActive) a.Activate();
            else if (!state && a.IsActive) a.Deactivate();
        }
        foreach (var a in activatables) a.OnActivate += OnSwitched;
        busy = false;
    }

    public void Activate()
    {
        // Announced before the members are switched, so a listener called at this point still
        // finds them in their earlier state.
        EventsManager<GameActions>.Trigger<IActivatable>(GameActions.Activated, this);
        ApplyState(true);
    }

    public void Deactivate() => ApplyState(false);

    public override void OnInteract(IInteractAbility? ability)
    {
        if (IsActive) Deactivate();
        else Activate();
    }
}
