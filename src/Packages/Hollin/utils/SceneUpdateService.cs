/*
 * Forwards the engine's physics, frame and late-update ticks to registered objects and then to
 * event subscribers. Add and Remove only queue a request; LateUpdate applies the queues once its
 * own calls are done. A new object is therefore first called on a later tick, and a removed one
 * keeps being called until that point unless its IsActive is off. The walks index the list up to a
 * stored count, which must match the list's length.
 */
using Engine;

namespace Hollin;

/// <summary>
/// One dispatcher for many updatable objects. Registrations change only after the late-update walk,
/// so no walk sees the list change under it.
/// </summary>
public class SceneUpdateService : Behaviour, ISceneUpdateService
{
    readonly List<IUpdatable> allUpdatableObjects = new();
    readonly List<IUpdatable> queueToAddUpdate = new();
    readonly List<IUpdatable> queueToRemoveUpdate = new();
    /// <summary>
    /// Refreshed by ApplyRemovals and ApplyAdditions, the two places where the list changes.
    /// </summary>
    int updatableObjectCount;

    public event Action? OnPhysicsUpdateEvent;
    public event Action? OnUpdateEvent;
    public event Action? OnLateUpdateEvent;

    /// <summary>
    /// Interface subscribers share the public events' delegate lists.
    /// </summary>
    event Action ISceneUpdateService.OnPhysicsUpdateEvent { add => OnPhysicsUpdateEvent += value; remove => OnPhysicsUpdateEvent -= value; }
    event Action ISceneUpdateService.OnUpdateEvent { add => OnUpdateEvent += value; remove => OnUpdateEvent -= value; }
    event Action ISceneUpdateService.OnLateUpdateEvent { add => OnLateUpdateEvent += value; remove => OnLateUpdateEvent -= value; }

    protected override void FixedUpdate()
    {
        for (int i = 0; i < updatableObjectCount; i++)
            if (allUpdatableObjects[i].IsActive) allUpdatableObjects[i].OnPhysicsUpdate();
        OnPhysicsUpdateEvent?.Invoke();
    }

    protected override void Update()
    {
        for (int i = 0; i < updatableObjectCount; i++)
            if (allUpdatableObjects[i].IsActive) allUpdatableObjects[i].OnUpdate();
        OnUpdateEvent?.Invoke();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < updatableObjectCount; i++)
            if (allUpdatableObjects[i].IsActive) allUpdatableObjects[i].OnLateUpdate();
        OnLateUpdateEvent?.Invoke();
        // Removals go first: ApplyRemovals may need to take an object out of the add queue before
        // it is merged.
        ApplyRemovals();
        ApplyAdditions();
    }

    public void AddUpdatableObject(IUpdatable updatable)
    {
        // One registration per object, whether applied or still queued, so no tick reaches it
        // twice.
        if (allUpdatableObjects.Contains(updatable) || queueToAddUpdate.Contains(updatable)) return;
        queueToAddUpdate.Add(updatable);
    }

    public void RemoveUpdatableObject(IUpdatable updatable)
    {
        if (!allUpdatableObjects.Contains(updatable) && !queueToAddUpdate.Contains(updatable)) return;
        if (queueToRemoveUpdate.Contains(updatable)) return;
        queueToRemoveUpdate.Add(updatable);
    }

    void ApplyRemovals()
    {
        if (queueToRemoveUpdate.Count == 0) return;
        foreach (var o in queueToRemoveUpdate)
        {
            // Not in the list means it was added and removed before being applied, so the queued
            // addition is cancelled.
            if (!allUpdatableObjects.Remove(o)) queueToAddUpdate.Remove(o);
        }
        queueToRemoveUpdate.Clear();
        updatableObjectCount = allUpdatableObjects.Count;
    }

    void ApplyAdditions()
    {
        if (queueToAddUpdate.Count == 0) return;
        allUpdatableObjects.AddRange(queueToAddUpdate);
        queueToAddUpdate.Clear();
        updatableObjectCount = allUpdatableObjects.Count;
    }
}
