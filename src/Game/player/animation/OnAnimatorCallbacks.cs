using Engine;
using Engine.Animation;

/// <summary>Forwards its animator's root-motion and inverse-kinematics callbacks to designer-wired events.</summary>
public class OnAnimatorCallbacks : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
{
    public EngineEvent onAnimatorMoveCallback = new();
    public EngineEvent<int> onAnimatorIKCallback = new();

    public void OnAnimatorMove() => onAnimatorMoveCallback.Invoke();

    public void OnAnimatorIK(int layerIndex) => onAnimatorIKCallback.Invoke(layerIndex);
}
