namespace Engine;

/// <summary>Makes objects showing a built-in shape: a <see cref="MeshFilter"/> with the shared mesh and a <see cref="MeshRenderer"/> with the default material.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Default;
        return go;
    }

    /// <summary>A primitive with its own material of the given colour.</summary>
    public static GameObject Create(PrimitiveType type, Color color, string? name = null)
    {
        var go = Create(type, name);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color) { name = (name ?? type.ToString()) + " Material" };
        return go;
    }
}
