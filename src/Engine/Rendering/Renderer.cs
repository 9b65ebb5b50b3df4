namespace Engine;

/// <summary>
/// Base of components that draw. <see cref="sharedMaterials"/> may be shared between renderers;
/// <see cref="material"/> and <see cref="materials"/> first replace them with copies owned by this renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material?[] shared = { null };
    bool[] owned = { false };

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) { shared = new Material?[1]; owned = new bool[1]; }
            shared[0] = value;
            owned[0] = false;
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
        set
        {
            shared = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            owned = new bool[shared.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first read.</summary>
    public Material material
    {
        get
        {
            if (shared.Length == 0) { shared = new Material?[1]; owned = new bool[1]; }
            return Own(0);
        }
        set
        {
            sharedMaterial = value;
            if (shared.Length > 0) owned[0] = true;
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
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < owned.Length; i++) owned[i] = true;
        }
    }

    Material Own(int i)
    {
        if (!owned[i] || !IsAlive(shared[i]))
        {
            var src = IsAlive(shared[i]) ? shared[i]! : Material.Default;
            shared[i] = new Material(src) { name = src.name + " (Instance)" };
            owned[i] = true;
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
}
