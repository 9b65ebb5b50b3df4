using System.Numerics;

namespace Engine;

/// <summary>
/// Live components by exact type, so a lookup by type reads only the components of matching types, however many
/// other objects exist. Answers come in the order a depth-first walk of the loaded scenes would give.
/// </summary>
internal static class ComponentRegistry
{
    sealed class Bucket(Type type)
    {
        public readonly Type type = type;
        public readonly List<Component> items = new();
    }

    /// <summary>Every bucket whose type a query type accepts, and those members sorted in walk order.</summary>
    sealed class Query(Type type, Predicate<Component> matches)
    {
        public readonly Type type = type;
        public readonly Predicate<Component> matches = matches;
        public readonly List<Bucket> buckets = new();
        public int bucketsSeen;
        public readonly List<Component> sorted = new();
        public int sortedVersion = -1;
    }

    static readonly Dictionary<Type, Bucket> byType = new();
    static readonly List<Bucket> allBuckets = new();
    static readonly Dictionary<Type, Query> queries = new();
    static readonly Comparison<Component> walkOrder = CompareWalkOrder;
    static readonly List<Component> scratch = new();
    // Bumped by anything that can change membership or walk order; a query re-sorts only after a change.
    static int version;

    internal static void OrderChanged() => version++;

    internal static void Add(Component c)
    {
        if (c.registrySlot >= 0) return;
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var bucket))
        {
            bucket = new Bucket(type);
            byType.Add(type, bucket);
            allBuckets.Add(bucket);
        }
        c.registrySlot = bucket.items.Count;
        bucket.items.Add(c);
        version++;
    }

    internal static void Remove(Component c)
    {
        int slot = c.registrySlot;
        if (slot < 0 || !byType.TryGetValue(c.GetType(), out var bucket)) return;
        var items = bucket.items;
        int last = items.Count - 1;
        if (slot != last)
        {
            items[slot] = items[last];
            items[slot].registrySlot = slot;
        }
        items.RemoveAt(last);
        c.registrySlot = -1;
        version++;
    }

    /// <summary>Forgets every component; the scenes they lived in are gone.</summary>
    internal static void Reset()
    {
        foreach (var b in allBuckets)
            foreach (var c in b.items) c.registrySlot = -1;
        byType.Clear();
        allBuckets.Clear();
        queries.Clear();
        version++;
    }

    static class Is<T> where T : class
    {
        public static readonly Predicate<Component> Test = static c => c is T;
    }

    static List<Component> Sorted(Type type, Predicate<Component>? matches)
    {
        var q = QueryFor(type, matches);
        if (q.sortedVersion != version)
        {
            q.sorted.Clear();
            // Sorting many matches costs more than one walk over everything; take whichever is cheaper.
            if (WalkIsCheaper(q)) FillByWalk(q);
            else
            {
                foreach (var bucket in q.buckets) q.sorted.AddRange(bucket.items);
                if (q.sorted.Count > 1) q.sorted.Sort(walkOrder);
            }
            q.sortedVersion = version;
        }
        return q.sorted;
    }

    static bool WalkIsCheaper(Query q)
    {
        int candidates = 0;
        foreach (var bucket in q.buckets) candidates += bucket.items.Count;
        return (long)candidates * BitOperations.Log2((uint)candidates + 1) > LiveObjectCount;
    }

    static Query QueryFor(Type type, Predicate<Component>? matches)
    {
        if (!queries.TryGetValue(type, out var q))
        {
            q = new Query(type, matches ?? InstanceOf(type));
            queries.Add(type, q);
        }
        for (; q.bucketsSeen < allBuckets.Count; q.bucketsSeen++)
        {
            var b = allBuckets[q.bucketsSeen];
            if (type.IsAssignableFrom(b.type)) q.buckets.Add(b);
        }
        return q;
    }

    // Apart from the caller, so the closure is made once per query type, not on every lookup.
    static Predicate<Component> InstanceOf(Type type) => c => type.IsInstanceOfType(c);

    static int LiveObjectCount => byType.TryGetValue(typeof(Transform), out var transforms) ? transforms.items.Count : 0;

    // Lists the matches in walk order directly; only what a walk reaches can ever be visible.
    static void FillByWalk(Query q)
    {
        var scenes = SceneManager.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            foreach (var root in scenes[i].roots) Collect(root.transform, q.matches, q.sorted);
    }

    static void Collect(Transform t, Predicate<Component> matches, List<Component> into)
    {
        foreach (var c in t.gameObject.components)
            if (c.registrySlot >= 0 && matches(c)) into.Add(c);
        foreach (var child in t.children) Collect(child, matches, into);
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var c in Sorted(typeof(T), Is<T>.Test))
            if (IsVisible(c, includeInactive)) return (T)(object)c;
        return null;
    }

    internal static Component? FindFirst(Type type, bool includeInactive)
    {
        foreach (var c in Sorted(type, null))
            if (IsVisible(c, includeInactive)) return c;
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var q = QueryFor(typeof(T), Is<T>.Test);
        if (q.sortedVersion != version && WalkIsCheaper(q))
        {
            // One pass both answers and refills the order for the next calls.
            q.sorted.Clear();
            var found = Found<T>.List;
            found.Clear();
            var scenes = SceneManager.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++)
                foreach (var root in scenes[i].roots) Collect(root.transform, q.sorted, found, includeInactive);
            q.sortedVersion = version;
            var answer = found.Count == 0 ? Array.Empty<T>() : found.ToArray();
            found.Clear();
            return answer;
        }
        var sorted = Sorted(typeof(T), Is<T>.Test);
        var visible = scratch;
        visible.Clear();
        foreach (var c in sorted)
            if (IsVisible(c, includeInactive)) visible.Add(c);
        if (visible.Count == 0) return Array.Empty<T>();
        var result = new T[visible.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (T)(object)visible[i];
        visible.Clear();
        return result;
    }

    static class Found<T> where T : class
    {
        public static readonly List<T> List = new();
    }

    static void Collect<T>(Transform t, List<Component> all, List<T> found, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        bool visible = includeInactive || go.activeInHierarchy;
        foreach (var c in go.components)
            if (c is T match && c.registrySlot >= 0)
            {
                all.Add(c);
                if (visible) found.Add(match);
            }
        foreach (var child in t.children) Collect(child, all, found, includeInactive);
    }

    // What the walk would reach: a live component in a loaded scene, under active objects only unless told.
    static bool IsVisible(Component c, bool includeInactive)
    {
        if (c.isDestroyed) return false;
        var go = c.gameObject;
        if (go.isDestroyed || go.sceneRef is not { unloaded: false }) return false;
        // The active-in-hierarchy flag is kept for whole subtrees on every change, so it answers for the ancestors too.
        return includeInactive || go.activeInHierarchy;
    }

    static int CompareWalkOrder(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var ga = a.gameObject;
        var gb = b.gameObject;
        if (ReferenceEquals(ga, gb)) return ga.components.IndexOf(a).CompareTo(ga.components.IndexOf(b));

        Transform ta = ga.transform, tb = gb.transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { ta = ta.parent!; da--; }
        while (db > da) { tb = tb.parent!; db--; }
        if (ReferenceEquals(ta, tb)) return Depth(ga.transform) < Depth(gb.transform) ? -1 : 1; // an ancestor comes first
        while (!ReferenceEquals(ta.parent, tb.parent)) { ta = ta.parent!; tb = tb.parent!; }
        if (ta.parent is null)
        {
            var sa = ta.gameObject.sceneRef;
            var sb = tb.gameObject.sceneRef;
            if (!ReferenceEquals(sa, sb)) return SceneManager.LoadedIndexOf(sa).CompareTo(SceneManager.LoadedIndexOf(sb));
        }
        return ta.SiblingSlot.CompareTo(tb.SiblingSlot);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }
}
