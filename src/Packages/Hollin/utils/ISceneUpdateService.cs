/*
 * Lets callers join the physics, frame and late-update ticks by event or registered object.
 */
namespace Hollin;

public interface ISceneUpdateService
{
    event Action OnPhysicsUpdateEvent;
    event Action OnUpdateEvent;
    event Action OnLateUpdateEvent;
    void AddUpdatableObject(IUpdatable updatable);
    void RemoveUpdatableObject(IUpdatable updatable);
}
