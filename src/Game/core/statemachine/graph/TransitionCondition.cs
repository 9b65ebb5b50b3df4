using Engine;
using SimpleFSM;

namespace Grevil;

/// <summary>
/// A condition that code sets. It resets itself after each check, so a condition set true lets its
/// link fire at most once.
/// </summary>
public class TransitionCondition : Behaviour, ITransitionCondition
{
    [Serialized] bool _state;

    public bool state => _state;

    public void SetState(bool state)
    {
        MyDebug.Log("Set state " + state + " for " + this);
        _state = state;
    }

    public virtual void UpdateCondition() => _state = false;

    public virtual bool IsFulfilled() => _state;
}
