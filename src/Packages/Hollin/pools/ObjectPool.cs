/*
 * Lends out copies of template objects and takes them back for reuse. Each template gets a numeric
 * id and its copies are registered under the same id, so ReturnToPool finds the right
 * PoolCollection from the copy alone. GetFromPool goes through TakeCopy, which picks a parked copy
 * or instantiates one, resets it and lists it as active; the overload then parents and activates
 * it. ReturnToPool moves it back to the passive list.
 */
using System.Numerics;
using Engine;

namespace Hollin;

/// <summary>
/// Recycles copies of templates: a returned copy is deactivated and parked under its pool's container,
/// and the next request for the same template reactivates it.
/// </summary>
public class ObjectPool : MonoSingleton<ObjectPool>, IObjectPool
{
    public class PoolCollection
    {
        public Transform ParentContainer;
        /// <summary>
        /// Used as a queue: ReturnToPool adds at the end and TakeCopy takes from the front.
        /// </summary>
        public readonly List<PoolContainer> PassiveList = new();
        public readonly List<PoolContainer> ActiveList = new();

        public PoolCollection(Transform parentContainer) => ParentContainer = parentContainer;
    }

    public class PoolContainer
    {
        readonly GameObject gameObject;
        /// <summary>
        /// A missing component is cached as null too, so GetComponent runs once for each requested
        /// type.
        /// </summary>
        readonly Dictionary<Type, Component?> entityDictionary = new();
        readonly IResettable[] resettables;

        public PoolContainer(GameObject gameObject)
        {
            this.gameObject = gameObject;
            // The search runs once, when the copy is made, so an IResettable added later is not
            // reset. The copy is already inactive here, hence the argument that takes in inactive
            // objects.
            resettables = gameObject.GetComponentsInChildren<IResettable>(true);
        }

        public GameObject GameObject => gameObject;

        public void ResetAll()
        {
            foreach (var r in resettables) r.ResetSettings();
        }

        public bool TryGetEntity<T>(out T? entity) where T : Component
        {
            if (!entityDictionary.TryGetValue(typeof(T), out var found))
            {
                found = gameObject.GetComponent<T>();
                entityDictionary[typeof(T)] = found;
            }
            entity = found as T;
            return entity is not null;
        }
    }

    /// <summary>
    /// Holds templates and copies alike, so a copy passed as prototype draws from its template's
    /// pool.
    /// </summary>
    readonly Dictionary<GameObject, int> identifiers = new();
    readonly Dictionary<int, PoolCollection> clones = new();
    /// <summary>
    /// PoolId increments before use, so the first id is 0.
    /// </summary>
    int idCounter = -1;

    /// <summary>
    /// Without a position the copy goes to the origin, unrotated; the matching GameObject overload
    /// leaves position and rotation as they are.
    /// </summary>
    public virtual T? GetFromPool<T>(T prototype, Transform? parent) where T : Component
        => GetFromPool(prototype, Vector3.Zero, Quaternion.Identity, parent);

    public virtual T? GetFromPool<T>(T prototype, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        var container = TakeCopy(prototype.gameObject);
        if (!container.TryGetEntity<T>(out var entity)) return null;
        var t = entity!.transform;
        t.SetParent(parent, true);
        t.SetPositionAndRotation(position, rotation);
        // Must follow SetParent, which may rewrite the local scale to keep the world one. A
        // template's own scale is not kept here, while the GameObject overloads leave it alone.
        t.localScale = Vector3.One;
        // Activation comes last, so scripts that wake here see the final parent and place.
        container.GameObject.SetActive(true);
        return entity;
    }

    public virtual GameObject GetFromPool(GameObject prototype, Transform? parent)
    {
        var copy = TakeCopy(prototype).GameObject;
        copy.transform.SetParent(parent, true);
        copy.SetActive(true);
        return copy;
    }

    public virtual GameObject GetFromPool(GameObject prototype, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = TakeCopy(prototype).GameObject;
        copy.transform.SetParent(parent, true);
        copy.transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(true);
        return copy;
    }

    public virtual void ReturnToPool<T>(T? clone) where T : Component
    {
        if (clone is null) return;
        ReturnToPool(clone.gameObject);
    }

    public virtual void ReturnToPool(GameObject clone)
    {
        clone.SetActive(false);
        var pool = Collection(PoolId(clone));
        // An object not in the active list, such as one returned twice, is only deactivated, so it
        // cannot be parked twice.
        for (int i = 0; i < pool.ActiveList.Count; i++)
        {
            var container = pool.ActiveList[i];
            if (container.GameObject != clone) continue;
            pool.ActiveList.RemoveAt(i);
            pool.PassiveList.Add(container);
            clone.transform.SetParent(pool.ParentContainer, true);
            return;
        }
    }

    int PoolId(GameObject template)
    {
        if (!identifiers.TryGetValue(template, out int id))
        {
            id = ++idCounter;
            identifiers[template] = id;
        }
        return id;
    }

    PoolCollection Collection(int id)
    {
        if (clones.TryGetValue(id, out var collection)) return collection;
        var container = new GameObject("Container " + id).transform;
        container.SetParent(transform, false);
        container.localPosition = Vector3.Zero;
        container.localRotation = Quaternion.Identity;
        container.localScale = Vector3.One;
        collection = new PoolCollection(container);
        clones[id] = collection;
        return collection;
    }

    PoolContainer TakeCopy(GameObject template)
    {
        int id = PoolId(template);
        var pool = Collection(id);
        PoolContainer? container = null;
        while (pool.PassiveList.Count > 0)
        {
            var parked = pool.PassiveList[0];
            pool.PassiveList.RemoveAt(0);
            // A parked copy that something destroyed in the meantime is dropped, never handed out.
            if (IsAlive(parked.GameObject)) { container = parked; break; }
        }
        if (container is null)
        {
            var copy = Instantiate(template);
            copy.name = template.name;
            // Brings a new copy to the same inactive state as a parked one, so the caller can
            // place it before it wakes.
            copy.SetActive(false);
            // Without this entry ReturnToPool would give the copy a new id and look for it in an
            // empty pool.
            identifiers[copy] = id;
            container = new PoolContainer(copy);
        }
        // Runs for new and reused copies alike, before the caller places them, so a position set
        // by ResetSettings is overwritten by the overloads that take one.
        container.ResetAll();
        pool.ActiveList.Add(container);
        container.GameObject.transform.SetParent(null, true);
        return container;
    }
}
