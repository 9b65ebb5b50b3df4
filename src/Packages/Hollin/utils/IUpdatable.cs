/*
 * Declares the three tick callbacks that SceneUpdateService skips while IsActive is false.
 */
namespace Hollin;

public interface IUpdatable
{
    bool IsActive { get; set; }
    void OnPhysicsUpdate();
    void OnUpdate();
    void OnLateUpdate();
}
