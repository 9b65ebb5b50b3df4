namespace Engine;

/// <summary>
/// Implement on a behaviour to be told when another collider enters a trigger of this object or this object enters a trigger. Called after the physics step, on the main thread,
/// for behaviours that are active and enabled, on the collider's object and on its body's object.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
