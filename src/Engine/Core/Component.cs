/*
 * Ties a component to its owning object and forwards name, tag and component lookups there, so the
 * component stores none of these itself. Attach has to run first: until then gameObject throws,
 * and so do the members that go through it, while name tolerates a missing owner.
 */
namespace Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;
    // Place in the per-type registry of live components; -1 while not registered.
    internal int registrySlot = -1;

    /// <summary>
    /// Only stores the reference; registrySlot is set separately, by ComponentRegistry.Add.
    /// </summary>
    internal void Attach(GameObject go) => owner = go;

    /// <summary>
    /// The ?? tests the bare reference, not EngineObject's equality, so a destroyed owner is still
    /// returned rather than throwing.
    /// </summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        // Here != is EngineObject's operator, so a destroyed owner counts as null and the new name
        // is silently dropped, though the getter's ?. still reads its name.
        set { if (owner != null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>
    /// Ordinal comparison, so case matters.
    /// </summary>
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
}
