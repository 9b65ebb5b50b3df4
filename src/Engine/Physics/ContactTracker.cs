using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Turns the solver's contacts and our own trigger overlap tests into enter/stay/exit callbacks, one per collider
/// pair and step, delivered after the step in the order the pairs first touched (pairs that first touch in the same
/// step in the order of their shape ids, so runs repeat). Only colliders with a contact or trigger callback on their
/// object or their body's object are followed; nobody pays for the contacts of the others. Work goes with change:
/// solver contacts are read from awake bodies only (a sleeping pair stays as it is), and trigger pairs are re-read
/// only where a side moved, woke, joined, changed layer or handlers; a pair whose sides both rest is carried on.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Restitution of every solver body, so that a contact the solver just made is known to lack its material.</summary>
    internal const float HostRestitution = 1f;

    sealed class Pair
    {
        public Collider a = null!, b = null!;
        public bool trigger, entered, removed, awake;
        public int lastSeen;
        public readonly Collision forA = new(), forB = new();
    }

    readonly PhysicsScene scene;
    readonly Dictionary<long, Pair> pairs = new(PairKeyComparer.Instance);
    readonly List<Pair> order = new();
    readonly Stack<Pair> pool = new();
    readonly List<IDynamicTreeProxy> proxies = new();
    readonly List<ICollisionEnterHandler> enterHandlers = new();
    readonly List<ICollisionStayHandler> stayHandlers = new();
    readonly List<ICollisionExitHandler> exitHandlers = new();
    readonly List<ITriggerEnterHandler> triggerEnterHandlers = new();
    readonly List<ITriggerStayHandler> triggerStayHandlers = new();
    readonly List<ITriggerExitHandler> triggerExitHandlers = new();
    readonly List<(ulong, ulong)> arbiterScratch = new();
    readonly List<Collider> listened = new();
    readonly List<Arbiter> touched = new();
    // Colliders that moved, woke or changed since the last step; and how many listen to trigger callbacks.
    readonly List<Collider> live = new();
    int triggerListeners;
    static readonly Comparison<Collider> ByFirstShape = CompareFirstShapes;
    static readonly Comparison<Arbiter> ByKey = CompareKeys;
    static readonly Comparison<IDynamicTreeProxy> ByShapeId = CompareShapeIds;
    int step;
    bool dispatching;

    public ContactTracker(PhysicsScene scene) => this.scene = scene;

    public int pairCount => pairs.Count;

    /// <summary>Trigger overlap tests made in the last step.</summary>
    public int triggerReads { get; private set; }

    static long Key(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    Pair GetPair(Collider a, Collider b, bool trigger) => GetPair(a, b, trigger, out _);

    Pair GetPair(Collider a, Collider b, bool trigger, out bool created)
    {
        long key = Key(a, b);
        created = false;
        if (!pairs.TryGetValue(key, out var p))
        {
            created = true;
            p = pool.Count > 0 ? pool.Pop() : new Pair();
            p.a = a; p.b = b; p.trigger = trigger;
            p.entered = false; p.removed = false; p.lastSeen = 0;
            p.forA.collider = b; p.forA.thisCollider = a;
            p.forB.collider = a; p.forB.thisCollider = b;
            pairs[key] = p;
            order.Add(p);
        }
        if (p.lastSeen != step)
        {
            p.lastSeen = step;
            p.awake = false;
            p.forA.count = 0; p.forB.count = 0;
            p.forA.impulse = Vector3.Zero; p.forB.impulse = Vector3.Zero;
        }
        p.removed = false;
        return p;
    }

    // ---- collect ------------------------------------------------------------------------------

    // ---- who listens ----------------------------------------------------------------------------

    /// <summary>
    /// Follows or stops following a collider as its objects gain or lose handlers; called before each step. A collider
    /// that starts being followed takes over its current contacts as already entered, so a handler added in the middle
    /// of a contact gets stay, not enter.
    /// </summary>
    public void CheckListening(Collider c)
    {
        bool triggers = ListensToTriggers(c);
        if (triggers != c.triggerListening)
        {
            c.triggerListening = triggers;
            triggerListeners += triggers ? 1 : -1;
            // Overlaps it is in now were entered before anyone listened: they go on with stay. A collider that only
            // now joins the world enters its overlaps.
            if (triggers && c.addedStep != step + 1) c.joinStep = step + 1;
            MarkLive(c);
        }
        bool listens = Listens(c);
        if (listens == c.listenIndex >= 0) return;
        if (!listens) { StopListening(c); return; }
        c.listenIndex = listened.Count;
        listened.Add(c);
        if (c.host is null) return;
        GatherContacts(c);
        // The body's contacts come in the order the solver made them, which on threads is down to timing: the pairs
        // start in the order of their shapes, as new ones do.
        if (touched.Count > 1) touched.Sort(ByKey);
        for (int i = 0; i < touched.Count; i++)
        {
            ref var cd = ref touched[i].Handle.Data;
            if (!Owners(ref cd, out var c1, out var c2)) continue;
            var p = GetPair(c1, c2, trigger: false);
            p.entered = true;
        }
        touched.Clear();
    }

    /// <summary>The collider joins the world before the next step.</summary>
    public void OnColliderAdded(Collider c) => c.addedStep = step + 1;

    /// <summary>The collider leaves the world: nothing of it is followed any more.</summary>
    public void Forget(Collider c)
    {
        if (c.triggerListening) { c.triggerListening = false; triggerListeners--; }
        StopListening(c);
    }

    public void StopListening(Collider c)
    {
        int i = c.listenIndex;
        if (i < 0) return;
        int last = listened.Count - 1;
        listened[i] = listened[last];
        listened[i].listenIndex = i;
        listened.RemoveAt(last);
        c.listenIndex = -1;
    }

    const Handlers ContactHandlers = Handlers.CollisionEnter | Handlers.CollisionStay | Handlers.CollisionExit;
    const Handlers TriggerHandlers = Handlers.TriggerEnter | Handlers.TriggerStay | Handlers.TriggerExit;

    static bool Listens(Collider c) => (HandlersOf(c) & ContactHandlers) != 0;

    static bool ListensToTriggers(Collider c) => (HandlersOf(c) & TriggerHandlers) != 0;

    /// <summary>The callbacks implemented on the collider's object and its body's object.</summary>
    static Handlers HandlersOf(Collider c)
    {
        var go = c.gameObject;
        var mask = HandlersOf(go, ref c.handlerCount, ref c.handlerMask);
        var rb = c.body;
        if (rb is not null && rb.gameObject != go) mask |= HandlersOf(rb.gameObject, ref rb.handlerCount, ref rb.handlerMask);
        return mask;
    }

    /// <summary>The collider moved, woke or changed this step: its trigger overlaps are read again.</summary>
    public void MarkLive(Collider c)
    {
        if (c.liveStep == step + 1) return;
        c.liveStep = step + 1;
        live.Add(c);
    }

    static int CompareFirstShapes(Collider x, Collider y)
        => (x.shapes.Count > 0 ? x.shapes[0].ShapeId : 0UL).CompareTo(y.shapes.Count > 0 ? y.shapes[0].ShapeId : 0UL);

    /// <summary>The solver contacts of a followed collider that touch, into <see cref="touched"/>.</summary>
    void GatherContacts(Collider c)
    {
        var owners = scene.shapeOwners;
        foreach (var arbiter in c.host!.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            if ((cd.UsageMask & TouchedMask) == 0) continue;
            // A compound body's host also carries the contacts of its other colliders.
            if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 != (object)c && c2 != (object)c) continue;
            touched.Add(arbiter);
        }
    }

    static int CompareKeys(Arbiter x, Arbiter y)
    {
        var a = x.Handle.Data.Key;
        var b = y.Handle.Data.Key;
        int k = a.Key1.CompareTo(b.Key1);
        return k != 0 ? k : a.Key2.CompareTo(b.Key2);
    }

    static int CompareShapeIds(IDynamicTreeProxy x, IDynamicTreeProxy y)
        => ((x as RigidBodyShape)?.ShapeId ?? 0UL).CompareTo((y as RigidBodyShape)?.ShapeId ?? 0UL);

    /// <summary>The colliders of a solver contact, the first one on the solver's first body.</summary>
    bool Owners(ref ContactData cd, out Collider c1, out Collider c2)
    {
        var owners = scene.shapeOwners;
        c1 = c2 = null!;
        if (!owners.TryGetValue(cd.Key.Key1, out var a) || a.host is null) return false;
        if (!owners.TryGetValue(cd.Key.Key2, out var b) || b.host is null) return false;
        c1 = a;
        c2 = b;
        if (!c1.host.Handle.Equals(cd.Body1)) (c1, c2) = (c2, c1);
        return true;
    }

    // ---- materials --------------------------------------------------------------------------------

    /// <summary>
    /// Gives a contact the solver has just made (on the main thread, before it is solved) the pair's combined material.
    /// The solver computed the first points' bounce with <see cref="HostRestitution"/>; scaling it gives the combined one.
    /// </summary>
    public void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        // Both bodies report the contact; the first report already set the values.
        if (cd.Restitution != HostRestitution) return;
        var owners = scene.shapeOwners;
        if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) return;
        Combine(c1, c2, out float friction, out float restitution);
        cd.Friction = friction;
        cd.Restitution = restitution;
        if (restitution == HostRestitution) return;
        float scale = restitution / HostRestitution;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var ct = ref Slot(ref cd, i);
            if ((ct.Flag & ContactData.Contact.Flags.NewContact) != 0) ct.Bias *= scale;
        }
    }

    // ---- collect ------------------------------------------------------------------------------

    public void Collect()
    {
        var awake = scene.world.RigidBodies.Active;
        var owners = scene.shapeOwners;
        // With nobody listening, neither live marks nor contacts are read.
        if (listened.Count == 0 && triggerListeners == 0) awake = default;
        for (int i = 0; i < awake.Length; i++)
        {
            var body = awake[i];
            if (body.Tag is Rigidbody rb)
                for (int k = 0; k < rb.colliders.Count; k++) MarkLive(rb.colliders[k]);
            // Only an awake body makes or changes contacts; the contacts of sleeping pairs stay as they were.
            if (listened.Count == 0) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & TouchedMask) == 0) continue;
                if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.listenIndex < 0 && c2.listenIndex < 0) continue;
                touched.Add(arbiter);
            }
        }
        step++;
        if (touched.Count > 1)
        {
            // Two awake bodies see their shared contacts twice; the order by key makes runs repeat.
            touched.Sort(ByKey);
            int w = 1;
            for (int i = 1; i < touched.Count; i++)
                if (touched[i] != touched[w - 1]) touched[w++] = touched[i];
            touched.RemoveRange(w, touched.Count - w);
        }
        for (int i = 0; i < touched.Count; i++)
        {
            var arbiter = touched[i];
            Touch(ref arbiter.Handle.Data, awake: arbiter.Body1.IsActive || arbiter.Body2.IsActive);
        }
        touched.Clear();
        CollectTriggers();
        live.Clear();
    }

    void Touch(ref ContactData cd, bool awake)
    {
        if (!Owners(ref cd, out var c1, out var c2)) return;
        var p = GetPair(c1, c2, trigger: false);
        p.awake |= awake;
        bool aIsFirst = ReferenceEquals(p.a, c1);
        var pos1 = c1.host!.Position.ToN();
        var pos2 = c2.host!.Position.ToN();
        var total = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & SlotTouched(i)) == 0) continue;
            ref var ct = ref Slot(ref cd, i);
            var p1 = pos1 + ct.RelativePosition1.ToN();
            var p2 = pos2 + ct.RelativePosition2.ToN();
            var n = -ct.Normal.ToN(); // towards body 1
            float sep = -Vector3.Dot(p2 - p1, n);
            var point = (p1 + p2) * 0.5f;
            float imp = ct.Impulse;
            total += n * imp;
            p.forA.Add(new ContactPoint(point, aIsFirst ? n : -n, sep, imp, p.a, p.b));
            p.forB.Add(new ContactPoint(point, aIsFirst ? -n : n, sep, imp, p.b, p.a));
        }
        // A positive impulse pushes body 1 along the normal.
        p.forA.impulse += aIsFirst ? total : -total;
        p.forB.impulse += aIsFirst ? -total : total;
        if (p.forA.count > 0 && p.lastSeen == step && !p.entered) SetRelativeVelocity(p);
        else if (p.entered) SetRelativeVelocity(p);
    }

    /// <summary>
    /// Contact slots that are valid now (low bits) or that the solver used in the step just made (high bits). A fast
    /// body that is stopped or bounced back by a contact in its first step has moved off it by the step's end: that
    /// contact is no longer valid, yet it was the blow, and its enter belongs to this step.
    /// </summary>
    const uint TouchedMask = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    static uint SlotTouched(int i) => (1u | 16u) << i;

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static void SetRelativeVelocity(Pair p)
    {
        var point = p.forA.count > 0 ? p.forA.points[0].point : p.a.transform.position;
        var rel = PreStepVelocity(p.b, point) - PreStepVelocity(p.a, point);
        p.forA.relativeVelocity = rel;
        p.forB.relativeVelocity = -rel;
    }

    static Vector3 PreStepVelocity(Collider c, Vector3 point)
    {
        var rb = c.body;
        if (rb is null || rb.jbody is null) return Vector3.Zero;
        return rb.preStepVelocity + Vector3.Cross(rb.preStepAngularVelocity, point - rb.jbody.Position.ToN());
    }

    /// <summary>
    /// Reads the trigger overlaps around every live collider; pairs of colliders that both rest are carried on as
    /// they were. Only pairs with a trigger listener on one side are followed.
    /// </summary>
    void CollectTriggers()
    {
        triggerReads = 0;
        if (triggerListeners == 0) return;
        var tree = scene.world.DynamicTree;
        // New pairs start in the order of the colliders' shapes, not of whatever marked them live.
        if (live.Count > 1) live.Sort(ByFirstShape);
        for (int t = 0; t < live.Count; t++)
        {
            var self = live[t];
            if (self.host is null || self.shapes.Count == 0 || self.world != scene) continue;
            var host = self.host;
            var box = self.shapes[0].WorldBoundingBox;
            for (int i = 1; i < self.shapes.Count; i++) box = JBoundingBox.CreateMerged(box, self.shapes[i].WorldBoundingBox);
            proxies.Clear();
            var sink = new ProxySink(proxies);
            tree.Query(ref sink, box);
            // The tree's shape depends on thread timing; new pairs must not.
            if (proxies.Count > 1) proxies.Sort(ByShapeId);
            for (int k = 0; k < proxies.Count; k++)
            {
                if (proxies[k] is not IColliderShape { Owner: var other } || other == (object)self) continue;
                if (other.host is null || other.host == host) continue;
                if (!self.isTrigger && !other.isTrigger) continue;
                if (!self.triggerListening && !other.triggerListening) continue;
                var (trig, with) = self.isTrigger ? (self, other) : (other, self);
                if (trig.body is null && with.body is null) continue;
                if (!Physics.ShouldCollide(trig, with)) continue;
                if (pairs.TryGetValue(Key(trig, with), out var existing) && existing.lastSeen == step && !existing.removed) continue;
                triggerReads++;
                if (!Overlaps(self, other, (RigidBodyShape)proxies[k])) continue;
                var p = GetPair(trig, with, trigger: true, out bool created);
                p.awake = true;
                if (created && (self.joinStep == step || other.joinStep == step)) p.entered = true;
            }
        }
        proxies.Clear();
        // Pairs with no live side rest as they were: still overlapping, with stay for their listeners.
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            if (!p.trigger || p.removed || p.lastSeen != step - 1) continue;
            if (p.a.liveStep == step || p.b.liveStep == step) continue;
            p.lastSeen = step;
            p.awake = true;
        }
    }

    /// <summary>Whether any shape of <paramref name="self"/> overlaps the shape of <paramref name="other"/> the tree found.</summary>
    static bool Overlaps(Collider self, Collider other, RigidBodyShape otherShape)
    {
        var hb = self.host!;
        var ob = other.host!;
        var posA = hb.Position; var oriA = hb.Orientation;
        var posB = ob.Position; var oriB = ob.Orientation;
        foreach (var s in self.shapes)
        {
            var sa = s;
            var sb = otherShape;
            if (NarrowPhase.Overlap(in sa, in sb, oriA, oriB, posA, posB)) return true;
        }
        return false;
    }

    // ---- materials and filtering ----------------------------------------------------------------

    /// <summary>Writes the combined material values into every contact.</summary>
    public void RefreshMaterials()
    {
        var raw = scene.world.RawData;
        var all = raw.Contacts;
        for (int i = 0; i < all.Length; i++) ApplyMaterial(ref all[i]);
    }

    void ApplyMaterial(ref ContactData cd)
    {
        var owners = scene.shapeOwners;
        if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) return;
        Combine(c1, c2, out cd.Friction, out cd.Restitution);
    }

    internal static void Combine(Collider c1, Collider c2, out float friction, out float restitution)
    {
        var m1 = c1.EffectiveMaterial;
        var m2 = c2.EffectiveMaterial;
        friction = PhysicMaterial.Combine(m1.dynamicFriction, m1.frictionCombine, m2.dynamicFriction, m2.frictionCombine);
        restitution = PhysicMaterial.Combine(m1.bounciness, m1.bounceCombine, m2.bounciness, m2.bounceCombine);
    }

    /// <summary>Drops solver contacts between colliders that may no longer collide.</summary>
    public void RemoveFilteredArbiters()
    {
        var all = scene.world.RawData.Contacts;
        var owners = scene.shapeOwners;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (!Physics.ShouldCollide(c1, c2)) arbiterScratch.Add((cd.Key.Key1, cd.Key.Key2));
        }
        foreach (var (k1, k2) in arbiterScratch)
        {
            if (!scene.world.GetArbiter(k1, k2, out var arbiter) || arbiter is null) continue;
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            scene.world.Remove(arbiter);
        }
        arbiterScratch.Clear();
    }

    // ---- dispatch -----------------------------------------------------------------------------

    public void OnColliderRemoved(Collider c)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            if (p.a == (object)c || p.b == (object)c) p.removed = true;
        }
    }

    public void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            int n = order.Count;
            for (int i = 0; i < n; i++)
            {
                var p = order[i];
                bool alive = !p.removed && p.lastSeen == step;
                if (!alive)
                {
                    // Sleeping pairs are not read (only awake bodies are); they are kept as they were, touching,
                    // without stay, while both sides still exist.
                    if (!p.removed && !p.trigger && Sleeping(p)) { p.lastSeen = step; p.awake = false; continue; }
                    // The solver drops and remakes contacts when a shape or centre of mass moves under them;
                    // a pair missing for a single step is still touching.
                    if (!p.removed && !p.trigger && p.lastSeen == step - 1) continue;
                    if (p.entered) Send(p, Phase.Exit);
                    p.entered = false;
                    p.lastSeen = -1;
                    continue;
                }
                if (!p.entered) { p.entered = true; Send(p, Phase.Enter); }
                else if (p.awake) Send(p, Phase.Stay);
            }
        }
        finally
        {
            dispatching = false;
        }
        // Drop finished pairs, keeping first-touch order.
        int w = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            if (p.lastSeen == -1)
            {
                pairs.Remove(Key(p.a, p.b));
                p.a = null!; p.b = null!;
                p.forA.collider = null!; p.forA.thisCollider = null!;
                p.forB.collider = null!; p.forB.thisCollider = null!;
                pool.Push(p);
                continue;
            }
            order[w++] = p;
        }
        order.RemoveRange(w, order.Count - w);
    }

    static bool Sleeping(Pair p)
    {
        var ha = p.a.host;
        var hb = p.b.host;
        if (ha is null || hb is null) return false;
        return (!ha.IsActive || ha.MotionType != MotionType.Dynamic) && (!hb.IsActive || hb.MotionType != MotionType.Dynamic)
            && p.a.world is not null && p.b.world is not null;
    }

    enum Phase { Enter, Stay, Exit }

    void Send(Pair p, Phase phase)
    {
        if (p.trigger)
        {
            SendTrigger(p.a, p.b, phase);
            SendTrigger(p.b, p.a, phase);
        }
        else
        {
            SendCollision(p.a, p.forA, phase);
            SendCollision(p.b, p.forB, phase);
        }
    }

    void SendTrigger(Collider self, Collider other, Phase phase)
    {
        if (self.gameObject.isDestroyed) return;
        var go = self.gameObject;
        SendTriggerTo(go, ref self.handlerCount, ref self.handlerMask, other, phase);
        var rb = self.body;
        if (rb is not null && rb.gameObject != go) SendTriggerTo(rb.gameObject, ref rb.handlerCount, ref rb.handlerMask, other, phase);
    }

    [Flags]
    enum Handlers
    {
        None = 0, CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
        JointBreak = 64,
    }

    /// <summary>Which callbacks an object's components implement, cached on the collider or body until the component list changes.</summary>
    static Handlers HandlersOf(GameObject go, ref int cachedCount, ref int cachedMask)
    {
        var comps = go.components;
        // Count and last component together: an add after a remove still shows.
        int stamp = comps.Count * 397 ^ comps[^1].GetInstanceID();
        if (cachedCount == stamp) return (Handlers)cachedMask;
        var mask = Handlers.None;
        foreach (var c in comps)
        {
            if (c is ICollisionEnterHandler) mask |= Handlers.CollisionEnter;
            if (c is ICollisionStayHandler) mask |= Handlers.CollisionStay;
            if (c is ICollisionExitHandler) mask |= Handlers.CollisionExit;
            if (c is ITriggerEnterHandler) mask |= Handlers.TriggerEnter;
            if (c is ITriggerStayHandler) mask |= Handlers.TriggerStay;
            if (c is ITriggerExitHandler) mask |= Handlers.TriggerExit;
            if (c is IJointBreakHandler) mask |= Handlers.JointBreak;
        }
        cachedCount = stamp;
        cachedMask = (int)mask;
        return mask;
    }

    void SendTriggerTo(GameObject go, ref int cachedCount, ref int cachedMask, Collider other, Phase phase)
    {
        var mask = HandlersOf(go, ref cachedCount, ref cachedMask);
        if (mask == Handlers.None) return;
        if (phase == Phase.Enter && (mask & Handlers.TriggerEnter) == 0) return;
        if (phase == Phase.Stay && (mask & Handlers.TriggerStay) == 0) return;
        if (phase == Phase.Exit && (mask & Handlers.TriggerExit) == 0) return;
        switch (phase)
        {
            case Phase.Enter:
                go.GetComponents(triggerEnterHandlers);
                foreach (var h in triggerEnterHandlers) if (Live(h)) { try { h.OnTriggerEnter(other); } catch (Exception e) { EngineLog.LogException(e, h as EngineObject); } }
                triggerEnterHandlers.Clear();
                break;
            case Phase.Stay:
                go.GetComponents(triggerStayHandlers);
                foreach (var h in triggerStayHandlers) if (Live(h)) { try { h.OnTriggerStay(other); } catch (Exception e) { EngineLog.LogException(e, h as EngineObject); } }
                triggerStayHandlers.Clear();
                break;
            default:
                go.GetComponents(triggerExitHandlers);
                foreach (var h in triggerExitHandlers) if (Live(h)) { try { h.OnTriggerExit(other); } catch (Exception e) { EngineLog.LogException(e, h as EngineObject); } }
                triggerExitHandlers.Clear();
                break;
        }
    }

    void SendCollision(Collider self, Collision collision, Phase phase)
    {
        if (self.gameObject.isDestroyed) return;
        var go = self.gameObject;
        SendCollisionTo(go, ref self.handlerCount, ref self.handlerMask, collision, phase);
        var rb = self.body;
        if (rb is not null && rb.gameObject != go) SendCollisionTo(rb.gameObject, ref rb.handlerCount, ref rb.handlerMask, collision, phase);
    }

    void SendCollisionTo(GameObject go, ref int cachedCount, ref int cachedMask, Collision collision, Phase phase)
    {
        var mask = HandlersOf(go, ref cachedCount, ref cachedMask);
        if (mask == Handlers.None) return;
        if (phase == Phase.Enter && (mask & Handlers.CollisionEnter) == 0) return;
        if (phase == Phase.Stay && (mask & Handlers.CollisionStay) == 0) return;
        if (phase == Phase.Exit && (mask & Handlers.CollisionExit) == 0) return;
        switch (phase)
        {
            case Phase.Enter:
                go.GetComponents(enterHandlers);
                foreach (var h in enterHandlers) if (Live(h)) { try { h.OnCollisionEnter(collision); } catch (Exception e) { EngineLog.LogException(e, h as EngineObject); } }
                enterHandlers.Clear();
                break;
            case Phase.Stay:
                go.GetComponents(stayHandlers);
                foreach (var h in stayHandlers) if (Live(h)) { try { h.OnCollisionStay(collision); } catch (Exception e) { EngineLog.LogException(e, h as EngineObject); } }
                stayHandlers.Clear();
                break;
            default:
                go.GetComponents(exitHandlers);
                foreach (var h in exitHandlers) if (Live(h)) { try { h.OnCollisionExit(collision); } catch (Exception e) { EngineLog.LogException(e, h as EngineObject); } }
                exitHandlers.Clear();
                break;
        }
    }

    static bool Live(object h) => h is not Behaviour b || b.isActiveAndEnabled;

}

/// <summary>Collects tree query results into a list without boxing.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    readonly List<IDynamicTreeProxy> list;

    public ProxySink(List<IDynamicTreeProxy> list) => this.list = list;

    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
