namespace Engine;

/// <summary>Makes objects showing a built-in shape: a <see cref="MeshFilter"/> with the shared mesh and a <see cref="MeshRenderer"/> with the default material.</summary>
public static class Primitives
{
    // One material per colour, so primitives of a colour draw in one batch.
    static readonly Dictionary<Color, Material> byColor = new();

    static Primitives() => Runtime.RegisterReset(byColor.Clear);

    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Default;
        return go;
    }

    /// <summary>A primitive drawn in the given colour, with the material every primitive of that colour shares.</summary>
    public static GameObject Create(PrimitiveType type, Color color, string? name = null)
    {
        var go = Create(type, name);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = SharedMaterial(color);
        return go;
    }

    static Material SharedMaterial(Color color)
    {
        // A shared one that was destroyed or repainted through sharedMaterial no longer stands for its colour.
        if (byColor.TryGetValue(color, out var m) && EngineObject.IsAlive(m) && m.color == color
            && m.shader == MaterialShader.Lit && m.mainTexture is null)
            return m;
        m = new Material(color) { name = "Primitive " + color };
        byColor[color] = m;
        return m;
    }
}
