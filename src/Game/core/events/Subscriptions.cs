using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.Subscription;

/// <summary>
/// A component's bag of handles, released together when it is disabled or destroyed. A bag is itself a
/// handle, so bags nest. A copy of a component starts with an empty bag: the handles belong to the one that took them.
/// </summary>
public sealed class Subscriptions : ISubscription, ICloneableValue
{
    readonly List<ISubscription> subscriptions = new();

    public int Count => subscriptions.Count;

    public Subscriptions Add(ISubscription subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        subscriptions.Add(subscription);
        return this;
    }

    public Subscriptions Add(IEnumerable<ISubscription> subscriptions)
    {
        ArgumentNullException.ThrowIfNull(subscriptions);
        foreach (var s in subscriptions) Add(s);
        return this;
    }

    /// <summary>Releases every handle in the order added, then empties the bag. A failing release leaves the bag as it was.</summary>
    public void UnsubscribeAll()
    {
        // Iterating the list itself makes a handle that adds to this bag during release fail loudly.
        foreach (var s in subscriptions) s.Unsubscribe();
        subscriptions.Clear();
    }

    public void Unsubscribe() => UnsubscribeAll();

    object ICloneableValue.CloneWith(Func<object?, object?> cloneReference) => new Subscriptions();
}
