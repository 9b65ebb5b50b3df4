namespace Engine;

/// <summary>
/// Implement on a behaviour to be told when a joint on this object breaks; the joint is destroyed right after. Called after the physics step, on the main thread,
/// for behaviours that are active and enabled on the joint's object.
/// </summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float breakForce);
}
