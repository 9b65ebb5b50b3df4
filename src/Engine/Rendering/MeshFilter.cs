namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws. <see cref="mesh"/> gives this object its own copy first.</summary>
[DisallowMultiple]
public sealed class MeshFilter : Component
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
}
