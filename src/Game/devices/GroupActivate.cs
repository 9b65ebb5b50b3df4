/*
 * Relays one on or off call to the group's members that implement IActivatable and keeps its own
 * state separately from theirs.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>Switches a group of activatables together, in its least form.</summary>
public class GroupActivate : Interactable, IActivatable
{
    public List<Behaviour> group = new();
    public bool IsEnabled = true;
    public Transform? _activatePoint;
    bool isActive;

    public event Action? OnActivate;

    public bool IsActive => isActive;
    public Transform? activatePoint => _activatePoint != null ? _activatePoint : transform;
    public override bool Visible => IsEnabled;
    public override Type InterfaceType() => GetType();

    public void Activate()
    {
        if (isActive) return;
        // Set before the loop, so a group that lists itself, or two that list each other, stops at
        // the guard instead of recursing.
        isActive = true;
        foreach (var b in group) if (b is IActivatable a && !a.IsActive) a.Activate();
        OnActivate?.Invoke();
        EventsManager<GameActions>.Trigger<IActivatable>(GameActions.Activated, this);
    }

    public void Deactivate()
    {
        if (!isActive) return;
        isActive = false;
        foreach (var b in group) if (b is IActivatable a && a.IsActive) a.Deactivate();
        // Raised for both directions, so a listener reads IsActive to tell which; only Activate
        // also triggers the game-wide event.
        OnActivate?.Invoke();
    }
}
