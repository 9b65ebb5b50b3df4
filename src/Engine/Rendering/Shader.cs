namespace Engine;

/// <summary>Shader property names as ids, so per-frame texture swaps look up no string.</summary>
public static class Shader
{
    /// <summary>The main texture under its two usual names; both draw as <see cref="Material.mainTexture"/>.</summary>
    public const int BaseMapId = 0, MainTexId = 1;

    static readonly object gate = new();
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal) { ["_BaseMap"] = BaseMapId, ["_MainTex"] = MainTexId };

    /// <summary>The same id for the same name for the whole process; a new name gets the next free id.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (!ids.TryGetValue(name, out int id))
            {
                id = ids.Count;
                ids.Add(name, id);
            }
            return id;
        }
    }

    internal static bool IsMainTexture(int id) => id == BaseMapId || id == MainTexId;
}
