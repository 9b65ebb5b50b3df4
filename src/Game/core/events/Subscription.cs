using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.Subscription;

/// <summary>A handle that runs an action on every release.</summary>
public sealed class Subscription : ISubscription
{
    readonly Action unsubscribe;

    public Subscription(Action unsubscribe) => this.unsubscribe = unsubscribe;

    public void Unsubscribe() => unsubscribe();
}
