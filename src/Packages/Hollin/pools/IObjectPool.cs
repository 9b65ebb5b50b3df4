/*
 * The contract for handing out and taking back reusable copies of a template, as game objects or
 * through one of their components.
 */
using System.Numerics;
using Engine;

namespace Hollin;

public interface IObjectPool
{
    /// <summary>
    /// Null when the copy has no T.
    /// </summary>
    T? GetFromPool<T>(T prototype, Transform? parent) where T : Component;
    T? GetFromPool<T>(T prototype, Vector3 position, Quaternion rotation, Transform? parent) where T : Component;
    GameObject GetFromPool(GameObject prototype, Transform? parent);
    GameObject GetFromPool(GameObject prototype, Vector3 position, Quaternion rotation, Transform? parent);
    void ReturnToPool<T>(T? clone) where T : Component;
    void ReturnToPool(GameObject clone);
}
