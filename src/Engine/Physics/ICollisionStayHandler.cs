namespace Engine;

/// <summary>
/// Implement on a behaviour to be told once per physics step while this object touches another collider. Called after the physics step, on the main thread,
/// for behaviours that are active and enabled, on the collider's object and on its body's object.
/// </summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}
