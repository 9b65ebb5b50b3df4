/*
 * Implements the scene node that owns components and answers queries about them. The constructor
 * builds the transform first, joins a scene's root list when there is a target scene, and only
 * then adds the requested components. Additions end in AttachComponent, which keeps the object's
 * own list and ComponentRegistry in step. Activity is held as an own flag plus a cached result for
 * the hierarchy, and SetActive asks Runtime to refresh that cache. Component lookups skip
 * destroyed entries, and searches of the subtree are handed to the transform.
 */
namespace Engine;

/// <summary>A named node of a scene: a transform, a list of components, an active flag, a layer and a tag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    bool selfActive = true;
    internal bool activeInHierarchyCache;
    internal Scene? sceneRef;
    int layerIndex;

    public Transform transform { get; }

    public string tag = "Untagged";

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes) : this(name, null, componentTypes) { }

    /// <summary>
    /// The order matters: the transform is attached first, so it heads the component list, and
    /// scene and active state are set before AddComponent runs, so new components find an object
    /// that is already placed. With no scene given, SceneManager.CreationTarget decides; if that is
    /// null too, the object joins no root list.
    /// </summary>
    internal GameObject(string name, Scene? scene, Type[]? componentTypes)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        AttachComponent(transform);
        sceneRef = scene ?? SceneManager.CreationTarget;
        sceneRef?.AddRoot(this);
        activeInHierarchyCache = true;
        if (componentTypes != null)
            foreach (var t in componentTypes) AddComponent(t);
        Runtime.OnObjectCreated(this);
    }

    public GameObject gameObject => this;

    /// <summary>
    /// An object that belongs to no scene reports the active scene instead of null.
    /// </summary>
    public Scene scene => sceneRef ?? SceneManager.GetActiveScene();

    public int layer
    {
        get => layerIndex;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            // Setting the current layer again stops here, so no watched change is queued for
            // nothing.
            if (value == layerIndex) return;
            layerIndex = value;
            transform.QueueWatchedChange();
        }
    }

    /// <summary>Own active flag.</summary>
    public bool activeSelf => selfActive;

    public bool activeInHierarchy => activeInHierarchyCache && !isDestroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Only a real change on a live object reaches RefreshActive; repeated calls with the same
        // value cost nothing.
        if (isDestroyed || selfActive == value) return;
        selfActive = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>
    /// A root has no parent that could switch it off, so it counts as having an active one.
    /// </summary>
    internal bool ParentActiveInHierarchy
    {
        get
        {
            var p = transform.parent;
            return p is null || p.gameObject.activeInHierarchyCache;
        }
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Checks the type, then the rules of ComponentRules, and only then creates the component. The
    /// result may be an instance that was there before: the transform, or the existing component of
    /// a type that allows only one.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {name}");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (type == typeof(Transform)) return transform;
        var rules = ComponentRules.Of(type);
        if (rules.DisallowMultiple)
        {
            // GetComponent also matches derived types, so an existing subclass instance blocks a
            // second one as well.
            var existing = GetComponent(type);
            if (existing != null)
            {
                EngineLog.LogWarning($"{type.Name} allows one instance per object; {name} already has one", this);
                return existing;
            }
        }
        // Required components are added by recursion before this one exists. If A requires B and B
        // is missing, B comes before A in the list and its OnComponentAdded runs first.
        foreach (var required in rules.Required)
            if (GetComponent(required) == null) AddComponent(required);
        // The nonPublic argument lets component types keep their parameterless constructor private
        // or internal.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        AttachComponent(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        components.Add(c);
        ComponentRegistry.Add(c);
        // A new component may be a contact handler: the physics objects here look again.
        transform?.QueueWatchedChange();
    }

    /// <summary>
    /// T may be an interface as well as a component class. With several matches the one added first
    /// wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null whenever the method returns false, despite the non-null type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, so one list can be reused between calls without old
        // results staying in it.
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    /// <summary>Every live component, transform first, in the order they were added.</summary>
    public IReadOnlyList<Component> GetAllComponents()
    {
        var list = new List<Component>(components.Count);
        foreach (var c in components) if (!c.isDestroyed) list.Add(c);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => transform.FindInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        transform.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        transform.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // The search starts at this object itself. An inactive level is passed over, not an end to
        // the walk: if this object is switched off but its parent is active, the parent is still
        // searched.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T x && !c.isDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObjectByName(name);

    public static GameObject? FindWithTag(string tag) => SceneManager.FindObjectByTag(tag);

    /// <summary>Calls a method by name on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        // The loop runs over a snapshot because the called method may add or remove components;
        // one destroyed on the way is skipped by the check below.
        foreach (var c in components.ToArray())
        {
            if (c.isDestroyed || c is not Behaviour) continue;
            var m = c.GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (m == null) continue;
            var ps = m.GetParameters();
            // A method without parameters is called without arg, so the same message can reach
            // both forms.
            m.Invoke(c, ps.Length == 0 ? null : new[] { arg });
        }
    }
}
