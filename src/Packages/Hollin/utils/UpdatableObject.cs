using Engine;

namespace Hollin;

/// <summary>Base for objects driven by a <see cref="SceneUpdateService"/>; it does not register itself.</summary>
public class UpdatableObject : Behaviour, IUpdatable
{
    public bool IsActive { get; set; } = true;

    public virtual void OnUpdate() { }
    public virtual void OnPhysicsUpdate() { }
    public virtual void OnLateUpdate() { }
}
