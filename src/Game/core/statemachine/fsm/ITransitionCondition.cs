namespace SimpleFSM;

public interface ITransitionCondition
{
    /// <summary>Called after every check of the condition.</summary>
    void UpdateCondition();
    bool IsFulfilled();
}
