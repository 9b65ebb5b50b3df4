/*
 * Builds a copy of an object tree in two passes while Runtime is suspended. CopyTree creates the
 * objects and bare components and records each source and its copy in a map; CopyAllFields then
 * fills the fields, using that map to redirect references. CloneValue does the copying of values,
 * guided by a plan that MakePlan works out from the value's run-time type and that is cached per
 * type. The map lives for one Instantiate call, while the field and plan caches are shared by all
 * calls. Fields must not be copied before the whole tree exists, or references to later objects
 * would still point at the source.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copies of object hierarchies: every component with its designer-set fields (public and
/// <see cref="SerializedAttribute"/> ones). References into the copied hierarchy are remapped to
/// the copies; references outside it (other scene objects, materials, meshes, templates) and data assets are kept.
/// Collections and plain records are copied by value, read-only fields included, so a copy owns everything it
/// can change.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Results of FieldsOf per component type; read and written only under a lock on the dictionary
    /// itself.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Accepts an object or one of its components; for a component the whole owning object is
    /// copied and the matching component of the copy is returned. The rotation is used only
    /// together with a position, and a null rotation then means identity.
    /// </summary>
    internal static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to instantiate is null or destroyed");
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}"),
        };

        // Suspended from before the first object is created until the finally block, so the copy
        // does not wake half filled. The finally block also resumes Runtime when copying throws.
        Runtime.Suspend();
        GameObject copy;
        // Keys are compared by identity, so whatever equality engine objects define cannot mix up
        // two sources.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        try
        {
            copy = CopyTree(source, map);
            copy.name = source.name + "(Clone)";
            CopyAllFields(map);
            var t = copy.transform;
            // With an explicit position there is no point in preserving the world position, as the
            // next line overwrites it.
            if (parent is not null) t.SetParent(parent, worldPositionStays && position is null);
            if (position is { } p) t.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
            else if (parent is null)
            {
                // The copy is a root here, so it takes the source's world pose in place of the
                // local one set by CopyTree. A source at local (1,0,0) under an unrotated,
                // unscaled parent at (10,0,0) gives a copy at (11,0,0). The scale stays the
                // source's local scale.
                t.localPosition = source.transform.position;
                t.localRotation = source.transform.rotation;
            }
        }
        finally
        {
            Runtime.Resume(Array.Empty<GameObject>());
        }

        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name) { tag = src.tag, layer = src.layer, hideFlags = src.hideFlags };
        // New objects start active, so only the inactive case needs a call.
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform;
        go.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        go.transform.localScale = st.localScale;
        // Components are created directly and not through AddComponent: the source list is
        // reproduced in its order, without required components being added a second time.
        foreach (var c in src.components)
        {
            if (c is Transform || c.isDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.Attach(go);
            go.AttachComponent(nc);
            map[c] = nc;
        }
        foreach (var ch in st.children)
        {
            if (ch.isDestroyed) continue;
            var cc = CopyTree(ch.gameObject, map);
            // Passing false keeps the local pose that the recursive call has just copied.
            cc.transform.SetParent(go.transform, false);
        }
        return go;
    }

    static void CopyAllFields(Dictionary<EngineObject, EngineObject> map)
    {
        // Each component is filled, registered and given its OnCloned call before the next is
        // handled. In OnCloned all copies exist, but other components of the tree may not have
        // their fields yet.
        foreach (var (src, dst) in map.ToArray())
        {
            if (src is not Component c || src is Transform) continue;
            // The enabled state is carried over separately because FieldsOf stops below Behaviour
            // and would not return it.
            if (c is Behaviour sb && dst is Behaviour db) SetEnabledRaw(db, sb.enabled);
            foreach (var f in FieldsOf(c.GetType()))
                f.SetValue(dst, CloneValue(f.GetValue(src), map, 0));
            Runtime.RegisterCloned((Component)dst);
            if (dst is ICloneCallbacks cb) cb.OnCloned((Component)src);
        }
    }

    static void SetEnabledRaw(Behaviour b, bool value)
    {
        if (b.enabled != value) b.enabled = value; // suspended: no hooks fire
    }

    /// <summary>Fields the designer sets: public ones and those marked <see cref="SerializedAttribute"/>, up the class chain.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up class by class with DeclaredOnly, since reflection on a derived type leaves
            // out private fields of its bases. Stopping at Component and Behaviour keeps the
            // engine's own bookkeeping out of the copy.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only and constant fields of a component are not copied; the copy keeps
                    // what its own constructor made.
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) list.Add(f);
                }
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    // How values of one type are copied. Worked out once per type: asking the type system each time (and
    // GetFields, which hands out a new array per call) cost most of an instantiation.
    enum CloneKind { Shared, EngineObject, Asset, Listener, Cloneable, Array, List, Collection, Dictionary, Record, Other }

    /// <summary>
    /// The depth passed in is that of the collection itself; the copier adds one for its items.
    /// </summary>
    delegate object CollectionCopy(object source, Dictionary<EngineObject, EngineObject> map, int depth);

    sealed class ClonePlan(CloneKind kind, FieldInfo[] fields, CollectionCopy? copy = null)
    {
        public readonly CloneKind Kind = kind;
        public readonly FieldInfo[] Fields = fields;
        /// <summary>
        /// Set only for the Collection kind, where CloneValue relies on it being non-null.
        /// </summary>
        public readonly CollectionCopy? Copy = copy;
    }

    /// <summary>
    /// Two threads may both build a plan for the same type, but only one of them is stored.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ClonePlan> plans = new();

    static ClonePlan PlanOf(Type t) => plans.TryGetValue(t, out var plan) ? plan : plans.GetOrAdd(t, MakePlan);

    // The order of these checks is the order in which a value is classified; keep it.
    static ClonePlan MakePlan(Type t)
    {
        var none = Array.Empty<FieldInfo>();
        // These values hold no references, so returning them as they are is already a copy.
        // Vector3, with three floats, ends here; a struct with a string field goes on to Record. A
        // struct of primitives stops here even if it implements ICloneableValue.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType && IsPlainStruct(t)) return new(CloneKind.Shared, none);
        if (typeof(MemberInfo).IsAssignableFrom(t)) return new(CloneKind.Shared, none); // type metadata cannot be rebuilt
        if (typeof(EngineObject).IsAssignableFrom(t)) return new(CloneKind.EngineObject, none);
        if (typeof(DataAsset).IsAssignableFrom(t)) return new(CloneKind.Asset, none);
        if (typeof(Delegate).IsAssignableFrom(t)) return new(CloneKind.Listener, none);
        if (typeof(ICloneableValue).IsAssignableFrom(t)) return new(CloneKind.Cloneable, none);
        if (t.IsArray) return new(CloneKind.Array, none);
        // Only List<T> itself matches, not a class derived from it.
        if (typeof(IList).IsAssignableFrom(t) && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return new(CloneKind.List, none);
        // Sets and dictionaries are refilled, keeping their comparer: a remapped member hashes anew.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
            return new(CloneKind.Collection, none, CollectionCopier(nameof(CopySet), t.GetGenericArguments()));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return new(CloneKind.Collection, none, CollectionCopier(nameof(CopyDictionary), t.GetGenericArguments()));
        // Catches the remaining generic dictionaries, such as SortedDictionary, which are refilled
        // through the non-generic interface.
        if (typeof(IDictionary).IsAssignableFrom(t) && t.IsGenericType) return new(CloneKind.Dictionary, none);
        // A class needs a parameterless constructor, public or not, to be rebuilt; one without it
        // falls to Other and is shared by reference.
        if (t.IsValueType || t.IsClass && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return new(CloneKind.Record, t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
        return new(CloneKind.Other, none);
    }

    static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (v is null) return null;
        // Plain objects are not recorded in the map, so this limit is what ends a cycle. A record
        // that points to itself is copied at depths 0 to 16, and the field at depth 17 keeps the
        // original.
        if (depth > 16) return v;
        var t = v.GetType();
        var plan = PlanOf(t);
        switch (plan.Kind)
        {
            case CloneKind.Shared: return v;
            case CloneKind.EngineObject:
                var eo = (EngineObject)v;
                // An object missing from the map lies outside the copied tree, so the reference
                // stays as it was.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case CloneKind.Asset: return v; // shared assets stay shared
            case CloneKind.Listener: return null; // run-time listeners are not designer data
            // The value copies itself and hands each reference it holds to the callback, which
            // remaps it by the same rules.
            case CloneKind.Cloneable: return ((ICloneableValue)v).CloneWith(o => CloneValue(o, map, depth + 1));
            case CloneKind.Array:
            {
                var arr = (Array)v;
                var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
                return na;
            }
            case CloneKind.List:
            {
                var nl = (IList)Activator.CreateInstance(t)!;
                foreach (var item in (IList)v) nl.Add(CloneValue(item, map, depth + 1));
                return nl;
            }
            case CloneKind.Collection: return plan.Copy!(v, map, depth);
            case CloneKind.Dictionary:
            {
                var nd = (IDictionary)Activator.CreateInstance(t)!;
                // Keys are cloned too, since an engine object used as a key may have a counterpart
                // in the copy.
                foreach (DictionaryEntry e in (IDictionary)v) nd[CloneValue(e.Key, map, depth + 1)!] = CloneValue(e.Value, map, depth + 1);
                return nd;
            }
            case CloneKind.Record:
            {
                // A plain record: copy it field by field.
                bool valueType = t.IsValueType;
                // A struct arrives boxed, and SetValue writes into the box. Without a fresh box
                // the loop below would change the source value.
                object copy = valueType ? RuntimeHelpersCopy(v) : Activator.CreateInstance(t, nonPublic: true)!;
                // Read-only fields are copied too: a list an object holds for good is still its own. A delegate it
                // was built with stays, where a settable listener field is cleared.
                foreach (var f in plan.Fields)
                {
                    var value = f.GetValue(v);
                    f.SetValue(copy, f.IsInitOnly && value is Delegate ? value : CloneValue(value, map, depth + 1));
                }
                return copy;
            }
            default: return v;
        }
    }

    /// <summary>
    /// Finds the generic copier by name and closes it over the collection's type arguments:
    /// Dictionary&lt;string, int&gt; gets CopyDictionary&lt;string, int&gt;. The copiers must keep
    /// the CollectionCopy signature and a unique name, or this fails at run time.
    /// </summary>
    static CollectionCopy CollectionCopier(string method, Type[] arguments) =>
        typeof(ObjectCloner).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(arguments).CreateDelegate<CollectionCopy>();

    static object CopySet<T>(object source, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        var set = (HashSet<T>)source;
        var copy = new HashSet<T>(set.Count, set.Comparer);
        foreach (var item in set) copy.Add((T)CloneValue(item, map, depth + 1)!);
        return copy;
    }

    static object CopyDictionary<TKey, TValue>(object source, Dictionary<EngineObject, EngineObject> map, int depth) where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        // Assigning through the indexer means that two keys that become equal after cloning leave
        // the later value, where Add would throw.
        foreach (var (key, value) in dictionary) copy[(TKey)CloneValue(key, map, depth + 1)!] = (TValue)CloneValue(value, map, depth + 1)!;
        return copy;
    }

    /// <summary>
    /// GetObjectValue returns a new box for a changeable struct.
    /// </summary>
    static object RuntimeHelpersCopy(object boxed) => System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(boxed);

    /// <summary>
    /// Nested structs are checked by recursion. One reference field at any level makes the answer
    /// false, because that reference may need remapping.
    /// </summary>
    static bool IsPlainStruct(Type t)
    {
        // Structs whose fields are all primitives copy by assignment.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (!(ft.IsPrimitive || ft.IsEnum || ft.IsValueType && ft != t && IsPlainStruct(ft))) return false;
        }
        return true;
    }
}
