namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws. <see cref="mesh"/> gives this object its own copy first.</summary>
[DisallowMultiple]
public sealed class MeshFilter : Component, ICloneCallbacks
{
    Mesh? shared;
    bool owned;

    public Mesh? sharedMesh
    {
        get => shared;
        set { shared = value; owned = false; }
    }

    public Mesh? mesh
    {
        get
        {
            if (shared is null || !EngineObject.IsAlive(shared)) return null;
            if (!owned) { shared = shared.Copy(); shared.name += " Instance"; owned = true; }
            return shared;
        }
        set { shared = value; owned = value is not null; }
    }

    // A copy shows the same shared mesh; a mesh the original owned, the copy owns as a copy of its own.
    void ICloneCallbacks.OnCloned(Component original)
    {
        var from = (MeshFilter)original;
        owned = from.owned && EngineObject.IsAlive(from.shared);
        shared = owned ? from.shared!.Copy() : from.shared;
        if (owned) shared!.name = from.shared!.name;
    }
}
