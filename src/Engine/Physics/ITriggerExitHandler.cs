namespace Engine;

/// <summary>
/// Implement on a behaviour to be told when a trigger pair stops overlapping (also when either leaves the world). Called after the physics step, on the main thread,
/// for behaviours that are active and enabled, on the collider's object and on its body's object.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
