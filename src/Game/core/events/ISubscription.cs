namespace Utility.EventBusSystem.Interfaces;

/// <summary>A handle that undoes one subscription (or, for a bag, all it holds).</summary>
public interface ISubscription
{
    void Unsubscribe();
}
