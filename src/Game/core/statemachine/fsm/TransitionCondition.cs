namespace SimpleFSM;

/// <summary>A condition that names the link it belongs to.</summary>
public abstract class TransitionCondition<T> : ITransitionCondition
{
    public T fromState = default!;
    public T toState = default!;

    public abstract void UpdateCondition();
    public abstract bool IsFulfilled();
}
