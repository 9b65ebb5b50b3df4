namespace Engine;

/// <summary>
/// Base of components that draw. <see cref="sharedMaterials"/> may be shared between renderers;
/// <see cref="material"/> and <see cref="materials"/> first replace them with copies owned by this renderer,
/// also when a material was assigned to this renderer but another renderer draws with it too, so a tint of one
/// renderer never shows on another.
/// </summary>
public abstract class Renderer : Behaviour, ICloneCallbacks
{
    Material?[] shared = { null };
    bool[] owned = { false };
    bool released;

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) Resize(1);
            Assign(0, value, false);
        }
    }

    public Material[] sharedMaterials
    {
        get
        {
            var r = new Material[shared.Length];
            for (int i = 0; i < shared.Length; i++) r[i] = shared[i]!;
            return r;
        }
        set => AssignAll(value, false);
    }

    /// <summary>This renderer's own copy of the first material, made on first read.</summary>
    public Material material
    {
        get
        {
            if (shared.Length == 0) Resize(1);
            return Own(0);
        }
        set
        {
            if (shared.Length == 0) Resize(1);
            Assign(0, value, true);
        }
    }

    /// <summary>Copies of every material owned by this renderer.</summary>
    public Material[] materials
    {
        get
        {
            var r = new Material[shared.Length];
            for (int i = 0; i < shared.Length; i++) r[i] = Own(i);
            return r;
        }
        set => AssignAll(value, true);
    }

    /// <summary>Number of material slots, read without copying the list.</summary>
    public int materialCount => shared.Length;

    /// <summary>Fills <paramref name="results"/> with the shared materials, without allocating a new array.</summary>
    public void GetSharedMaterials(List<Material> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < shared.Length; i++) results.Add(shared[i]!);
    }

    /// <summary>Fills <paramref name="results"/> with this renderer's own copies (made on first use), without allocating a new array.</summary>
    public void GetMaterials(List<Material> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < shared.Length; i++) results.Add(Own(i));
    }

    void Resize(int n)
    {
        for (int i = n; i < shared.Length; i++) Assign(i, null, false);
        Array.Resize(ref shared, n);
        Array.Resize(ref owned, n);
    }

    void AssignAll(Material[]? value, bool own)
    {
        int n = value?.Length ?? 0;
        Resize(n);
        for (int i = 0; i < n; i++) Assign(i, value![i], own);
    }

    void Assign(int i, Material? value, bool own)
    {
        var old = shared[i];
        if (!ReferenceEquals(old, value) && !released)
        {
            if (old is not null) old.users--;
            if (value is not null) value.users++;
        }
        shared[i] = value;
        owned[i] = own && value is not null;
    }

    Material Own(int i)
    {
        var current = shared[i];
        bool alive = IsAlive(current);
        if (!owned[i] || !alive || current!.users > 1)
        {
            var src = alive ? current! : Material.Default;
            Assign(i, new Material(src) { name = src.name + " (Instance)" }, true);
        }
        return shared[i]!;
    }

    internal Material?[] MaterialSlots => shared;

    /// <summary>Drawn only when a camera's culling mask includes the object's layer.</summary>
    public bool isVisibleToLayerMask(int mask) => (mask & (1 << gameObject.layer)) != 0;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal abstract Mesh? DrawnMesh { get; }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    protected override void OnDestroy()
    {
        foreach (var m in shared) if (m is not null) m.users--;
        released = true;
    }

    // A copy draws with the same shared materials; what the original owned, the copy owns as copies of its own.
    void ICloneCallbacks.OnCloned(Component original)
    {
        var from = (Renderer)original;
        int n = from.shared.Length;
        var slots = new Material?[n];
        for (int i = 0; i < n; i++)
        {
            var m = from.shared[i];
            slots[i] = from.owned[i] && IsAlive(m) ? new Material(m!) : m;
        }
        shared = new Material?[n];
        owned = new bool[n];
        for (int i = 0; i < n; i++) Assign(i, slots[i], from.owned[i] && slots[i] is not null);
    }
}
