using System.Numerics;
using Engine;

/// <summary>Small helpers over hierarchies, geometry and collections.</summary>
public static class Utils
{
    public const string prefixHKey = "UI/hours_short";
    public const string prefixMKey = "UI/minutes_short";
    public const string prefixSKey = "UI/seconds_short";

    /// <summary>Duration text such as "01h 02m 05s", or "02m 05s" under an hour; whole days are not shown.</summary>
    public static string GetTimeStr(this float sec)
    {
        if (!(sec > 0f)) sec = 0f;
        var span = TimeSpan.FromSeconds(sec);
        string h = LocalizationManager.GetTranslation(prefixHKey, "");
        string m = LocalizationManager.GetTranslation(prefixMKey, "");
        string s = LocalizationManager.GetTranslation(prefixSKey, "");
        if (span.Hours > 0) return $"{Two(span.Hours)}{h} {Two(span.Minutes)}{m} {Two(span.Seconds)}{s}";
        return $"{Two(span.Minutes)}{m} {Two(span.Seconds)}{s}";
    }

    static string Two(int n) => n < 10 ? "0" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The local scale that gives <paramref name="wantedWorldScale"/> under the parent.</summary>
    public static Vector3 CalcLocalScale(this Transform? parent, Vector3 wantedWorldScale)
    {
        if (parent is null) return wantedWorldScale;
        var p = parent.lossyScale;
        return new Vector3(wantedWorldScale.X / p.X, wantedWorldScale.Y / p.Y, wantedWorldScale.Z / p.Z);
    }

    /// <summary>Breadth-first search of the parent's tree by exact name; the parent itself first.</summary>
    public static Transform? FindChild(this string name, Transform parent)
    {
        if (parent.name == name) return parent;
        var queue = new Queue<Transform>();
        queue.Enqueue(parent);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            for (int i = 0; i < node.childCount; i++)
            {
                var child = node.GetChild(i);
                if (child.name == name) return child;
                queue.Enqueue(child);
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="child"/> is <paramref name="parent"/> or lies below it.</summary>
    public static bool IsParentOf(this Transform parent, Transform? child) => IsBelow(parent, child);

    /// <summary>
    /// Same answer as <see cref="IsParentOf"/>. Call it as Utils.IsChildOf(parent, child): written as
    /// parent.IsChildOf(child) it would reach the transform's own test, which reads the other way round.
    /// </summary>
    public static bool IsChildOf(this Transform parent, Transform? child) => IsBelow(parent, child);

    static bool IsBelow(Transform? parent, Transform? child)
    {
        if (parent is null) return false;
        for (var t = child; t is not null; t = t.parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>Orthogonal projection on the infinite line through start and end; start when they coincide.</summary>
    public static Vector3 ProjectPointOnLine(this Vector3 point, Vector3 lineStart, Vector3 lineEnd)
    {
        var delta = lineEnd - lineStart;
        if (delta.Length() <= 0.00001f) return lineStart;
        var d = Vector3.Normalize(delta);
        return lineStart + d * Vector3.Dot(point - lineStart, d);
    }

    /// <summary>Sets or clears collision ignoring for every pair of colliders of the two trees' active objects.</summary>
    public static void IgnoreCollisions(this Transform? first, Transform? second, bool state)
    {
        if (!first || !second) return;
        var a = GetColliders(first!);
        var b = GetColliders(second!);
        foreach (var c1 in a)
            foreach (var c2 in b)
                Physics.IgnoreCollision(c1, c2, state);
    }

    /// <summary>The colliders of the active objects of the tree, in a new list.</summary>
    public static List<Collider> GetColliders(this Transform transform)
    {
        var list = new List<Collider>();
        transform.gameObject.GetComponentsInChildren(false, list);
        return list;
    }

    /// <summary>In-place shuffle drawing from the engine's global generator.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = RandomSource.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Reverse lookup: the key of the first entry whose value equals the given one; a null value is never found.</summary>
    public static bool TryGetKey<K, V>(this IDictionary<K, V> dictionary, V value, out K? key)
    {
        if (value is not null)
            foreach (var kv in dictionary)
                if (kv.Value is not null && kv.Value.Equals(value))
                {
                    key = kv.Key;
                    return true;
                }
        key = default;
        return false;
    }
}
