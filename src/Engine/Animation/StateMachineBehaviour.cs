namespace Engine.Animation;

/// <summary>Logic attached to a state of an animator: told when the state is entered, played each frame and left.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(AnimatorStateInfo stateInfo, int layerIndex) { }
}
