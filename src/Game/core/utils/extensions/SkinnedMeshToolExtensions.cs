using Engine;

public static class SkinnedMeshToolExtensions
{
    /// <summary>Depth-first: the node itself when its name matches (or contains the name with partialMatch), else its children in order.</summary>
    public static Transform? FindChildRecursively(this Transform current, string name, bool partialMatch)
    {
        if (current.name == name || (partialMatch && current.name.Contains(name, StringComparison.Ordinal))) return current;
        for (int i = 0; i < current.childCount; i++)
        {
            var found = FindChildRecursively(current.GetChild(i), name, partialMatch);
            if (found is not null) return found;
        }
        return null;
    }
}
