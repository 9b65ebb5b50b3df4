using System.Text.RegularExpressions;
using Engine;

namespace _Game.Scripts.Utility;

/// <summary>Component searches, component stripping for visual copies, random picks and task-name matching.</summary>
public static class ComponentExtensions
{
    // Picks and list shuffles draw from their own clock-seeded generator, not the engine's.
    internal static Random rng = new((int)DateTime.Now.Ticks);

    public static bool TryGetComponentInParents<T>(this GameObject start, out T? result) where T : class
        => TryGetComponentInParents(start.transform, out result);

    /// <summary>The nearest T on the start object or an ancestor, inactive ones included.</summary>
    public static bool TryGetComponentInParents<T>(this Transform start, out T? result) where T : class
    {
        for (var t = start; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                result = c;
                return true;
            }
        }
        result = null;
        return false;
    }

    public static bool TryGetComponentInParents<T>(this T start, out T? result) where T : Behaviour
        => TryGetComponentInParents(start.transform, out result);

    /// <summary>
    /// Destroys at the end of the frame every component of this one object except building parts,
    /// the transform, mesh filters and mesh or skinned mesh renderers; children are untouched.
    /// </summary>
    public static void RemoveAllComponentsExceptBuildingPart(this GameObject go)
    {
        foreach (var c in go.GetAllComponents())
            if (c is not BuildingPart && !IsVisualCore(c)) EngineObject.Destroy(c);
    }

    /// <summary>
    /// Strips the object and its children, recursively, to the components the predicate keeps plus
    /// transforms, mesh filters and mesh or skinned mesh renderers.
    /// </summary>
    public static void RemoveUnnecessaryComponents(this GameObject go, Func<Component, bool> keep, bool immediate)
    {
        foreach (var c in go.GetAllComponents())
        {
            if (keep(c) || IsVisualCore(c)) continue;
            if (immediate) EngineObject.DestroyImmediate(c);
            else EngineObject.Destroy(c);
        }
        var children = go.transform.Children.ToArray();
        foreach (var child in children)
            if (child) RemoveUnnecessaryComponents(child.gameObject, keep, immediate);
    }

    /// <summary>
    /// Strips the whole tree, inactive objects included, down to transforms, renderers and mesh filters.
    /// Everything else goes first, then colliders, then bodies, so joints leave before the bodies they join.
    /// </summary>
    public static void CleanUpPreviewComponents(this GameObject go)
    {
        var all = go.GetComponentsInChildren<Component>(true);
        foreach (var c in all)
            if (c is not (Renderer or MeshFilter or Transform or Collider or Rigidbody)) EngineObject.Destroy(c);
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) EngineObject.Destroy(c);
        foreach (var c in go.GetComponentsInChildren<Rigidbody>(true)) EngineObject.Destroy(c);
    }

    static bool IsVisualCore(Component c) => c is Transform or MeshFilter or MeshRenderer or SkinnedMeshRenderer;

    /// <summary>
    /// The task name equal to the input ignoring case, else the first one that is the input followed
    /// by an optional "_number" suffix (case-sensitive), else null.
    /// </summary>
    public static string? FindMatchingTask(this string input, List<string> tasks)
    {
        foreach (var t in tasks)
            if (string.Equals(t, input, StringComparison.OrdinalIgnoreCase)) return t;
        var pattern = new Regex("^" + Regex.Escape(input) + @"(_\d+)?$");
        foreach (var t in tasks)
            if (t is not null && pattern.IsMatch(t)) return t;
        return null;
    }

    /// <summary>The elements of list1 that list2 lacks, in a new shuffled list.</summary>
    public static List<T> GetElementsNotInSecondList<T>(this List<T> list1, List<T> list2)
    {
        var result = new List<T>();
        foreach (var item in list1)
            if (!list2.Contains(item)) result.Add(item);
        ShuffleList(result);
        return result;
    }

    public static T? GetRandomElement<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[rng.Next(list.Count)];
    }

    public static void ShuffleList<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
