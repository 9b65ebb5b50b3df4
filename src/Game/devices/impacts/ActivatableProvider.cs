/*
 * Forwards activation, state and event subscriptions to the assigned component, looking it up on
 * each use, so later calls follow a target changed through SetProvider.
 */
using Engine;
using Keldra.Interactions;

/// <summary>Stands for another activatable: every member is passed to the target.</summary>
public class ActivatableProvider : Interactable, IActivatable
{
    public Component? providedActivatable;

    /// <summary>
    /// A component that is not an IActivatable fails the cast and throws just as an unset one does.
    /// </summary>
    IActivatable Target => providedActivatable as IActivatable
        ?? throw new InvalidOperationException("Activatable provider " + name + " has no target");

    public bool IsActive => Target.IsActive;

    public event Action<IActivatable>? OnActivate
    {
        add => Target.OnActivate += value;
        remove => Target.OnActivate -= value;
    }

    /// <summary>
    /// Without a usable target this falls back to the provider's own transform instead of throwing.
    /// </summary>
    public Transform? activatePoint => providedActivatable is IActivatable a ? a.activatePoint : transform;

    public override Type InterfaceType() => typeof(IActivatable);

    public void Activate() => Target.Activate();
    public void Deactivate() => Target.Deactivate();

    public void SetProvider(Component? provider) => providedActivatable = provider;

    public static bool IsValidObject(object? value) => value is IActivatable;
}
