using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. The world is left-handed with +Y up, +Z forward and +X right;
/// euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> children = new();
    // The same children linked through the objects themselves: a change goes down a subtree without
    // the list's extra hops. The list keeps the order callers see.
    Transform? firstChild, nextSibling, prevSibling;
    // Position among its siblings (or among its scene's roots), renumbered only after the list changed.
    int siblingSlot;
    bool childSlotsStale;

    // The world pose is kept up to date lazily: a change marks the whole subtree dirty at once, and a read
    // recomputes only what is dirty, each node once per change. A clean read is a load.
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    bool dirty = true;
    // Local matrix kept until a local value changes: a moved parent costs its children one product each.
    Matrix4x4 localMatrix;
    bool localDirty = true;

    /// <summary>Bumped whenever the world pose of this transform changes (also through a parent); a write of the values it already has is no change.</summary>
    public uint changeStamp { get; private set; } = 1;

    // Marked up the ancestors by every local change below: a write stops at the first ancestor that already
    // carries the current epoch (its own ancestors do too), and reading the epoch's value starts a new epoch, so
    // a change made after a read is always seen. Keeps a busy hierarchy (bones, bodies) at one compare per write.
    uint subtreeStamp;
    static uint subtreeEpoch = 1;

    /// <summary>
    /// Changes whenever a transform in this subtree (this one included) is moved, turned or scaled, or a child
    /// joins or leaves anywhere in it; compare it for equality only. A move of an ancestor shows in
    /// <see cref="changeStamp"/> instead.
    /// </summary>
    public uint subtreeChangeStamp
    {
        get
        {
            var s = subtreeStamp;
            if (s == subtreeEpoch) subtreeEpoch++;
            return s;
        }
    }

    // Transforms that physics objects stand on are watched: a pose, layer or component change queues the transform
    // once until the physics takes the queue, so a step finds what changed without looking at what did not.
    internal bool physicsWatched;
    bool watchQueued;
    static readonly List<Transform> watchedChanges = new();

    static Transform() => Runtime.RegisterReset(static () =>
    {
        foreach (var t in watchedChanges) t.watchQueued = false;
        watchedChanges.Clear();
    });

    internal void QueueWatchedChange()
    {
        if (!physicsWatched || watchQueued) return;
        watchQueued = true;
        watchedChanges.Add(this);
    }

    /// <summary>Moves the watched transforms changed since the last call into <paramref name="into"/>.</summary>
    internal static void TakeWatchedChanges(List<Transform> into)
    {
        foreach (var t in watchedChanges) { t.watchQueued = false; into.Add(t); }
        watchedChanges.Clear();
    }

    /// <summary>Set on every pose change; code that tracks moves clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set { if (value != localPos) { localPos = value; Invalidate(); } }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q != localRot) { localRot = q; Invalidate(); }
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (value != localScl) { localScl = value; Invalidate(); } }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRot);
        set => localRotation = QuaternionUtil.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            var p = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            if (p != localPos) { localPos = p; Invalidate(); }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value);
            if (q != localRot) { localRot = q; Invalidate(); }
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionUtil.ToEuler(rotation);
        set => rotation = QuaternionUtil.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale { get { Refresh(); return worldScale; } }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = QuaternionUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var q = Quaternion.Normalize(parentTransform is null ? rot : Quaternion.Inverse(parentTransform.rotation) * rot);
        var p = parentTransform is null ? pos : parentTransform.InverseTransformPoint(pos);
        SetLocal(p, q);
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot) => SetLocal(pos, Quaternion.Normalize(rot));

    /// <summary>
    /// The physics writing a body's own pose back: it records the pose itself, so this transform is not queued as a
    /// change (what stands on it still is). Touches nothing but this transform when it has no parent and no children.
    /// </summary>
    internal void SetPhysicsPose(Vector3 pos, Quaternion rot)
    {
        bool queued = watchQueued;
        watchQueued = true;
        SetPositionAndRotation(pos, rot);
        watchQueued = queued;
    }

    // A pose written again with the same values is no change: nothing below it is marked, no stamp moves.
    void SetLocal(Vector3 pos, Quaternion rot)
    {
        if (pos == localPos && rot == localRot) return;
        localPos = pos;
        localRot = rot;
        Invalidate();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = QuaternionUtil.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(Vector3 axis, float angleDegrees, bool worldSpace = false)
    {
        var q = QuaternionUtil.AngleAxis(angleDegrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = QuaternionUtil.AngleAxis(angleDegrees, axis);
        var pos = position;
        SetPositionAndRotation(point + Vector3.Transform(pos - point, q), q * rotation);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = QuaternionUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldScene = gameObject.sceneRef;
        // This subtree's own marks may be newer than its new ancestors' chain: mark the chain from the parent.
        subtreeStamp = subtreeEpoch;
        newParent?.MarkSubtreeChanged();
        if (parentTransform is null) oldScene?.RemoveRoot(gameObject);
        else DetachFromParent();

        parentTransform = newParent;
        if (newParent is null)
        {
            var target = oldScene ?? SceneManager.CreationTarget;
            gameObject.sceneRef = target;
            target?.AddRoot(gameObject);
        }
        else
        {
            newParent.children.Add(this);
            newParent.ChildrenChanged();
            Link(newParent);
            SetSceneRecursive(newParent.gameObject.sceneRef);
        }

        if (worldPositionStays)
        {
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = Quaternion.Normalize(newParent is null ? wr : Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        Invalidate();
        Runtime.OnParentChanged(this);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        gameObject.sceneRef = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return gameObject.sceneRef?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) { gameObject.sceneRef?.SetRootIndex(gameObject, index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentTransform.ChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.isDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by exact name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.isDestroyed) continue;
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy) return null;
        var own = gameObject.GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            if (c.isDestroyed) continue;
            var r = c.FindInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy) return;
        foreach (var c in gameObject.components)
            if (c is T t && !c.isDestroyed) results.Add(t);
        foreach (var ch in children)
            if (!ch.isDestroyed) ch.CollectInChildren(results, includeInactive);
    }

    void ChildrenChanged()
    {
        childSlotsStale = true;
        ComponentRegistry.OrderChanged();
    }

    /// <summary>Index among siblings (or scene roots) in O(1) between changes; lookups sort by it.</summary>
    internal int SiblingSlot
    {
        get
        {
            var p = parentTransform;
            if (p is null) gameObject.sceneRef?.NumberRoots();
            else if (p.childSlotsStale)
            {
                var list = p.children;
                for (int i = 0; i < list.Count; i++) list[i].siblingSlot = i;
                p.childSlotsStale = false;
            }
            return siblingSlot;
        }
    }

    internal void SetRootSlot(int slot) => siblingSlot = slot;

    void Link(Transform newParent)
    {
        prevSibling = null;
        nextSibling = newParent.firstChild;
        if (nextSibling is not null) nextSibling.prevSibling = this;
        newParent.firstChild = this;
    }

    /// <summary>Leaves the parent's child list; the parent field itself is left to the caller.</summary>
    internal void DetachFromParent()
    {
        var p = parentTransform;
        if (p is null) return;
        p.MarkSubtreeChanged();
        p.children.Remove(this);
        p.ChildrenChanged();
        if (prevSibling is not null) prevSibling.nextSibling = nextSibling;
        else if (ReferenceEquals(p.firstChild, this)) p.firstChild = nextSibling;
        if (nextSibling is not null) nextSibling.prevSibling = prevSibling;
        prevSibling = nextSibling = null;
    }

    void Invalidate()
    {
        localDirty = true;
        MarkSubtreeChanged();
        InvalidateWorld();
    }

    void MarkSubtreeChanged()
    {
        uint epoch = subtreeEpoch;
        for (var t = this; t is not null && t.subtreeStamp != epoch; t = t.parentTransform) t.subtreeStamp = epoch;
    }

    // Children are visited even when already dirty: each must bump its own change stamp.
    void InvalidateWorld()
    {
        hasChanged = true;
        changeStamp++;
        dirty = true;
        if (physicsWatched && !watchQueued) QueueWatchedChange();
        for (var c = firstChild; c is not null; c = c.nextSibling) c.InvalidateWorld();
    }

    // The same arithmetic in the same order as always, so poses (and runs) stay bit-identical.
    void Refresh()
    {
        if (!dirty) return;
        if (localDirty)
        {
            localMatrix = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            localDirty = false;
        }
        ref readonly var local = ref localMatrix;
        var p = parentTransform;
        if (p is null)
        {
            localToWorld = local;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            p.Refresh();
            localToWorld = local * p.localToWorld;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
            worldScale = p.worldScale * localScl;
        }
        dirty = false;
    }
}
