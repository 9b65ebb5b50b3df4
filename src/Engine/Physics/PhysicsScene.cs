using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JParallel = Jitter2.Parallelization.Parallel;
using JThreadPool = Jitter2.Parallelization.ThreadPool;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// One physics world. The default one holds every object not in a scene with a world of its own and is stepped
/// by the engine after the fixed-update hooks. Worlds made with <see cref="Create(Scene)"/> hold the objects of
/// that scene and only move when <see cref="Simulate(float)"/> is called.
/// </summary>
public sealed partial class PhysicsScene
{
    static PhysicsScene? defaultScene;
    static readonly Dictionary<Scene, PhysicsScene> sceneWorlds = new();
    static readonly List<PhysicsScene> allWorlds = new();

    static PhysicsScene() => Runtime.RegisterReset(ResetAll);

    internal readonly World world;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> staticColliders = new();
    internal readonly List<Collider> triggerColliders = new();
    internal readonly List<Joint> joints = new();
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly ContactTracker contacts;
    internal readonly CollisionFilter filter;
    readonly Action<Arbiter> beginCollide;
    readonly Action<JParallel.Batch> readPoses, settleAwake;
    readonly List<Rigidbody> kinematicMoves = new();
    bool stepOnThreads;
    readonly List<RigidBodyShape> shapeScratch = new();
    int materialVersion = -1;
    int filterVersion;
    bool disposed;
    float lastStep = 0.02f;

    PhysicsScene(Scene? scene)
    {
        PhysicsWarmUp.Start();
        this.scene = scene;
        world = new World();
        world.Gravity = Physics.gravity.ToJ();
        filter = new CollisionFilter(this);
        world.BroadPhaseFilter = filter;
        world.SubstepCount = 1;
        world.SolverIterations = (8, 4);
        contacts = new ContactTracker(this);
        beginCollide = contacts.OnBeginCollide;
        readPoses = ReadPoses;
        settleAwake = SettleAwake;
        interpolate = InterpolateBatch;
        world.PostStep += OnWorldStepped;
        filterVersion = Physics.filterVersion;
        allWorlds.Add(this);
    }

    /// <summary>The scene this world belongs to; null for the default world.</summary>
    public Scene? scene { get; }

    public bool isDefault => scene is null;

    public bool IsValid() => !disposed;

    /// <summary>Number of bodies and static colliders in this world.</summary>
    public int bodyCount => bodies.Count;

    /// <summary>The bodies prepared before the last step, that is, the ones that changed (diagnostics and tests).</summary>
    internal IReadOnlyList<Rigidbody> preparedBodies => preparedLastStep;

    /// <summary>Trigger overlap tests made in the last step (diagnostics and tests).</summary>
    public int triggerReads => contacts.triggerReads;

    /// <summary>How many bodies changed and were prepared before the last step (diagnostics and tests).</summary>
    public int preparedBodyCount => preparedLastStep.Count;

    /// <summary>Solver bodies awake now, static hosts never among them (diagnostics and tests).</summary>
    public int awakeBodyCount => world.RigidBodies.ActiveCount;

    /// <summary>How many times a body's mass properties were worked out (diagnostics and tests).</summary>
    internal int massRefreshes;

    /// <summary>Collider pairs whose contacts are followed for callbacks (diagnostics and tests).</summary>
    internal int trackedPairCount => contacts.pairCount;

    /// <summary>The world stepped by the engine.</summary>
    public static PhysicsScene Default
    {
        get
        {
            if (defaultScene is null || defaultScene.disposed)
            {
                defaultScene = new PhysicsScene(null);
                Runtime.GetOrAddSystem<PhysicsSystem>();
            }
            return defaultScene;
        }
    }

    /// <summary>
    /// Gives <paramref name="scene"/> a world of its own, stepped only by <see cref="Simulate(float)"/>.
    /// Objects of that scene that are already in the default world move over.
    /// </summary>
    public static PhysicsScene Create(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (sceneWorlds.TryGetValue(scene, out var existing) && !existing.disposed) return existing;
        var ps = new PhysicsScene(scene);
        sceneWorlds[scene] = ps;
        Runtime.GetOrAddSystem<PhysicsSystem>();
        foreach (var w in allWorlds.ToArray()) if (w != ps) w.MigrateObjects();
        return ps;
    }

    /// <summary>The world of a scene: its own one or the default one.</summary>
    public static PhysicsScene Of(Scene? scene)
    {
        if (scene is not null && sceneWorlds.Count > 0 && sceneWorlds.TryGetValue(scene, out var w) && !w.disposed) return w;
        return Default;
    }

    internal static PhysicsScene For(GameObject go) => Of(go.sceneRef);

    internal static IReadOnlyList<PhysicsScene> All => allWorlds;

    /// <summary>Advances this world by <paramref name="step"/> seconds: sync, solve, write back, then contact and joint callbacks.</summary>
    public void Simulate(float step)
    {
        if (disposed) throw new InvalidOperationException("This physics scene was disposed");
        if (!(step > 0f)) return;
        long start = Stopwatch.GetTimestamp();
        stepOnThreads = Physics.multiThreaded;
        // The solver's threads wake while the changes are taken over, instead of at the start of its step.
        if (stepOnThreads) JThreadPool.Instance.ResumeWorkers();
        MigrateObjects();
        lastStep = step;
        PreStep(step);
        world.SolveMode = Physics.deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        MakeRestingContacts();
        StartCcd();
        long prepared = Stopwatch.GetTimestamp();
        world.Step(step, stepOnThreads);
        long solved = Stopwatch.GetTimestamp();
        if (nonFiniteRead) RestBodiesReadNonFinite();
        StopCcd();
        PostStep();
        long written = Stopwatch.GetTimestamp();
        contacts.Collect();
        CheckJointBreaks(step);
        contacts.Dispatch();
        DispatchJointBreaks();
        lastStepTimes = new StepTimes(start, prepared, solved, written, Stopwatch.GetTimestamp());
    }

    /// <summary>Where the last step's time went, in milliseconds (diagnostics and benchmarks).</summary>
    internal readonly struct StepTimes(long start, long prepared, long solved, long written, long end)
    {
        static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

        /// <summary>Taking changes over into the solver's bodies before the step.</summary>
        public double prepare => Ms(start, prepared);
        /// <summary>The solver's own step, the pose reads on its threads included.</summary>
        public double solver => Ms(prepared, solved);
        /// <summary>Writing the step's poses to the transforms.</summary>
        public double writeBack => Ms(solved, written);
        /// <summary>Contact and joint-break callbacks.</summary>
        public double contacts => Ms(written, end);
        public double total => Ms(start, end);
    }

    internal StepTimes lastStepTimes { get; private set; }

    internal static void ResetAll()
    {
        foreach (var w in allWorlds.ToArray()) w.Dispose();
        allWorlds.Clear();
        sceneWorlds.Clear();
        defaultScene = null;
    }

    internal static void OnSceneUnloaded(Scene s)
    {
        if (sceneWorlds.Remove(s, out var w)) w.Dispose();
    }

    void Dispose()
    {
        if (disposed) return;
        foreach (var rb in bodies.ToArray()) RemoveBody(rb);
        foreach (var c in staticColliders.ToArray()) RemoveCollider(c);
        disposed = true;
        world.Dispose();
        allWorlds.Remove(this);
    }

    /// <summary>Moves objects whose scene now maps to another world.</summary>
    internal void MigrateObjects()
    {
        if (sceneWorlds.Count == 0 && isDefault) return;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (i >= bodies.Count) continue;
            var rb = bodies[i];
            var target = For(rb.gameObject);
            if (target == this) continue;
            RemoveBody(rb);
            target.AddBody(rb);
        }
        for (int i = staticColliders.Count - 1; i >= 0; i--)
        {
            if (i >= staticColliders.Count) continue;
            var c = staticColliders[i];
            var target = For(c.gameObject);
            if (target == this) continue;
            RemoveCollider(c);
            target.AddCollider(c);
        }
    }

    // ---- bodies -------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.world is not null) return;
        var jb = CreateHost();
        jb.Tag = rb;
        rb.world = this;
        rb.jbody = jb;
        rb.poseTransform = rb.transform;
        rb.sceneIndex = bodies.Count;
        bodies.Add(rb);
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        RefreshCcd(rb);
        StartedMoving(rb);
        rb.ApplyConstraints();
        var t = rb.transform;
        rb.currentPosition = rb.previousPosition = t.position;
        rb.currentRotation = rb.previousRotation = t.rotation;
        jb.Orientation = rb.currentRotation.ToJ();
        RecordTransform(rb);
        rb.TakeStoredVelocities(out var v, out var w);
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
        rb.dampingStep = -1f;
        rb.velocityTouched = true;
        t.physicsWatched = true;
        MarkChanged(rb);
        if (rb.interpolation == RigidbodyInterpolation.Interpolate) interpolated.Add(rb);

        // Claim colliders below this body that were static or part of a body higher up.
        rb.gameObject.GetComponentsInChildren(false, colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.isActiveAndEnabled || c.FindBody() != rb) continue;
            if (c.world is not null) c.world.RemoveCollider(c);
            AttachCollider(c, rb);
        }
        colliderScratch.Clear();
        RefreshMass(rb);
        // Joints waiting for this body (its own, or ones connected to it) can be built now.
        foreach (var j in Joint.Enabled.ToArray())
            if (j.parts.Count == 0 && (j.body == rb || j.connectedBody == rb)) j.Rebuild();
    }

    readonly List<Collider> colliderScratch = new();

    /// <summary>
    /// A solver body whose new contacts get the pair's combined material once, when the solver makes them. The body's
    /// own values only serve that step: restitution 1 makes the solver's first bounce term the plain approach speed,
    /// which the combined bounciness then scales.
    /// </summary>
    JRigidBody CreateHost()
    {
        var jb = world.CreateRigidBody();
        jb.Friction = PhysicMaterial.Default.dynamicFriction;
        jb.Restitution = ContactTracker.HostRestitution;
        jb.BeginCollide += beginCollide;
        return jb;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this || rb.jbody is null) return;
        var jb = rb.jbody;
        rb.StoreVelocities(jb.Velocity.ToN(), jb.AngularVelocity.ToN());
        foreach (var j in rb.joints.ToArray()) j.Release();
        foreach (var j in joints.ToArray()) if (j.connectedBody == rb) j.Release();
        var own = rb.colliders.ToArray();
        foreach (var c in own) DetachCollider(c, notify: true);
        world.Remove(jb);
        int idx = rb.sceneIndex;
        int last = bodies.Count - 1;
        if (idx >= 0 && idx <= last && bodies[idx] == (object)rb)
        {
            bodies[idx] = bodies[last];
            bodies[idx].sceneIndex = idx;
            bodies.RemoveAt(last);
        }
        rb.sceneIndex = -1;
        if (rb.changeQueued) { rb.changeQueued = false; changedBodies.Remove(rb); }
        if (rb.ccdOn) { rb.ccdOn = false; ccdBodies.Remove(rb); }
        interpolated.Remove(rb);
        rb.world = null;
        rb.jbody = null;
        // Colliders go static or to a body higher up.
        foreach (var c in own)
            if (c.isActiveAndEnabled && !c.gameObject.isDestroyed) For(c.gameObject).AddCollider(c);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb.jbody is null) return;
        rb.jbody.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic) { rb.jbody.Velocity = JVector.Zero; rb.jbody.AngularVelocity = JVector.Zero; }
        // Triangle meshes only stay triangles on kinematic bodies.
        foreach (var c in rb.colliders.ToArray())
            if (c is MeshCollider) RebuildShapes(c);
        RefreshMass(rb);
        rb.jbody.SetActivationState(true);
        StartedMoving(rb);
    }

    /// <summary>Moves the body to its transform's pose at once (position/rotation setters, hand moves).</summary>
    internal void Teleport(Rigidbody rb)
    {
        var jb = rb.jbody!;
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        if (!IsFinite(pos) || !IsFinite(rot)) { RestNonFinite(rb); return; }
        jb.Orientation = rot.ToJ();
        jb.Position = (pos + Vector3.Transform(rb.com, rot)).ToJ();
        rb.currentPosition = rb.previousPosition = pos;
        rb.currentRotation = rb.previousRotation = rot;
        RecordTransform(rb);
        jb.SetActivationState(true);
    }

    internal static void RecordTransform(Rigidbody rb)
    {
        var t = rb.transform;
        rb.syncedStamp = t.changeStamp;
        rb.writtenLocalPosition = t.localPosition;
        rb.writtenLocalRotation = t.localRotation;
        rb.writtenParentStamp = t.parent?.changeStamp ?? 0;
        foreach (var c in rb.colliders) c.syncedStamp = c.transform.changeStamp;
    }

    enum HandEdit { None, Turned, Moved, ParentMoved }

    /// <summary>What a hand write did to a body's transform since the engine last wrote or took it.</summary>
    static HandEdit ClassifyEdit(Rigidbody rb)
    {
        var t = rb.transform;
        if (t.localPosition != rb.writtenLocalPosition) return HandEdit.Moved;
        bool turned = !SameRotation(t.localRotation, rb.writtenLocalRotation);
        if ((t.parent?.changeStamp ?? 0) != rb.writtenParentStamp)
            return rb.isKinematic ? HandEdit.Moved : turned ? HandEdit.Turned : HandEdit.ParentMoved;
        return turned ? HandEdit.Turned : HandEdit.None;
    }

    // A rotation written back through Euler angles or a parent's inverse differs from the stored one in its
    // last bits; that is the same pose, not a turn.
    static bool SameRotation(Quaternion a, Quaternion b)
    {
        const float eps = 1e-6f;
        if (MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps && MathF.Abs(a.W - b.W) <= eps) return true;
        return MathF.Abs(a.X + b.X) <= eps && MathF.Abs(a.Y + b.Y) <= eps && MathF.Abs(a.Z + b.Z) <= eps && MathF.Abs(a.W + b.W) <= eps;
    }

    /// <summary>Turns the body to its transform's rotation where it stands in the world, not where it is drawn.</summary>
    void Turn(Rigidbody rb)
    {
        var jb = rb.jbody!;
        var rot = rb.transform.rotation;
        if (!IsFinite(rot)) { RestNonFinite(rb); return; }
        jb.Orientation = rot.ToJ();
        jb.Position = (rb.currentPosition + Vector3.Transform(rb.com, rot)).ToJ();
        rb.currentRotation = rb.previousRotation = rot;
        jb.SetActivationState(true);
    }

    /// <summary>Recomputes centre of mass, shape offsets and mass properties of a body.</summary>
    internal void RefreshMass(Rigidbody rb)
    {
        var jb = rb.jbody;
        if (jb is null) return;
        rb.massDirty = false;
        massRefreshes++;
        Vector3 com;
        if (rb.HasCustomCenterOfMass) com = rb.CustomCenterOfMass;
        else
        {
            float total = 0f;
            var sum = Vector3.Zero;
            foreach (var c in rb.colliders)
            {
                if (c.IsTriangleMesh || c.shapes.Count == 0 || c.shapes[0] is not TransformedShape ts) continue;
                ts.OriginalShape.CalculateMassInertia(out _, out var pc, out float m);
                var centre = c.offsetPosition + Vector3.Transform(c.LocalCenter(c.builtScale) + Vector3.Transform(pc.ToN(), c.LocalRotation), c.offsetRotation);
                sum += centre * m;
                total += m;
            }
            com = total > 1e-12f ? sum / total : Vector3.Zero;
        }
        bool moved = com != rb.com;
        rb.com = com;
        foreach (var c in rb.colliders)
        {
            if (c.IsTriangleMesh) { if (moved) RebuildShapes(c, refreshMass: false); continue; }
            if (c.shapes.Count == 1 && c.shapes[0] is ColliderShape cs) cs.Translation = PrimitiveOffset(c, com).ToJ();
        }

        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var s in jb.Shapes)
        {
            if (s is TriangleShape) continue;
            s.CalculateMassInertia(out var si, out _, out float sm);
            inertia = JSymmetricMatrix.Add(inertia, si);
            volume += sm;
        }
        float mass = rb.mass;
        if (volume > 1e-9f && inertia.M11 > 0f && inertia.M22 > 0f && inertia.M33 > 0f && !float.IsNaN(inertia.M11))
            inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        jb.SetMassInertia(inertia, mass, false);
        var t = rb.transform;
        jb.Position = (rb.currentPosition + Vector3.Transform(com, rb.currentRotation)).ToJ();
        foreach (var s in jb.Shapes) world.DynamicTree.Update(s);
        jb.SetActivationState(true);
    }

    static Vector3 PrimitiveOffset(Collider c, Vector3 com)
        => c.offsetPosition + Vector3.Transform(c.LocalCenter(c.builtScale), c.offsetRotation) - com;

    // ---- colliders ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (disposed || c.world is not null) return;
        var rb = c.FindBody();
        if (rb is not null && rb.world is not null)
        {
            rb.world.AttachCollider(c, rb);
            rb.world.MassChanged(rb);
            return;
        }
        if (rb is not null) return; // the body claims it when it enters a world
        var host = CreateHost();
        host.MotionType = MotionType.Static;
        host.Tag = c;
        c.world = this;
        c.body = null;
        c.host = host;
        c.ownsHost = true;
        c.offsetPosition = Vector3.Zero;
        c.offsetRotation = Quaternion.Identity;
        var t = c.transform;
        host.Position = t.position.ToJ();
        host.Orientation = t.rotation.ToJ();
        c.sceneIndex = staticColliders.Count;
        c.RefreshFilterBits();
        staticColliders.Add(c);
        BuildShapes(c, Vector3.Zero);
        c.syncedStamp = t.changeStamp;
        if (c.isTrigger) triggerColliders.Add(c);
        t.physicsWatched = true;
        contacts.OnColliderAdded(c);
        MarkChanged(c);
    }

    void AttachCollider(Collider c, Rigidbody rb)
    {
        c.world = this;
        c.body = rb;
        c.RefreshFilterBits();
        c.host = rb.jbody;
        c.ownsHost = false;
        ComputeOffset(c, rb);
        rb.colliders.Add(c);
        BuildShapes(c, rb.com);
        c.syncedStamp = c.transform.changeStamp;
        if (c.isTrigger) triggerColliders.Add(c);
        c.transform.physicsWatched = true;
        contacts.OnColliderAdded(c);
        MarkChanged(rb);
    }

    static void ComputeOffset(Collider c, Rigidbody rb)
    {
        var bt = rb.transform;
        var ct = c.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        c.offsetRotation = Quaternion.Normalize(inv * ct.rotation);
        c.offsetPosition = Vector3.Transform(ct.position - bt.position, inv);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        var rb = c.body;
        DetachCollider(c, notify: true);
        if (rb is not null && rb.world == this) MassChanged(rb);
    }

    /// <summary>
    /// A collider came, went or was rebuilt: the body's centre, inertia and broad-phase boxes are worked out once,
    /// before the next step or when something reads them, however many colliders changed in between. Working them out
    /// at every change made a body of n colliders cost n² to build.
    /// </summary>
    void MassChanged(Rigidbody rb)
    {
        rb.massDirty = true;
        MarkChanged(rb);
    }

    void DetachCollider(Collider c, bool notify)
    {
        if (notify) contacts.OnColliderRemoved(c);
        contacts.Forget(c);
        RemoveShapes(c);
        if (c.ownsHost && c.host is not null)
        {
            world.Remove(c.host);
            int idx = c.sceneIndex;
            int last = staticColliders.Count - 1;
            if (idx >= 0 && idx <= last && staticColliders[idx] == (object)c)
            {
                staticColliders[idx] = staticColliders[last];
                staticColliders[idx].sceneIndex = idx;
                staticColliders.RemoveAt(last);
            }
        }
        c.body?.colliders.Remove(c);
        triggerColliders.Remove(c);
        if (c.changeQueued) { c.changeQueued = false; changedStatics.Remove(c); }
        c.sceneIndex = -1;
        c.world = null;
        c.body = null;
        c.host = null;
        c.ownsHost = false;
    }

    void RemoveShapes(Collider c)
    {
        if (c.host is not null)
            foreach (var s in c.shapes)
            {
                shapeOwners.Remove(s.ShapeId);
                if (c.host.Shapes.Contains(s)) c.host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        c.shapes.Clear();
    }

    void BuildShapes(Collider c, Vector3 com)
    {
        var host = c.host!;
        var scale = c.transform.lossyScale;
        c.builtScale = scale;
        if (c.IsTriangleMesh)
        {
            var toHost = Matrix4x4.CreateFromQuaternion(c.offsetRotation) * Matrix4x4.CreateTranslation(c.offsetPosition - com);
            var mesh = c.CreateTriangleMesh(scale, toHost);
            if (mesh is null) return;
            int n = mesh.Indices.Length;
            for (int i = 0; i < n; i++) c.shapes.Add(new ColliderTriangleShape(c, mesh, i));
        }
        else
        {
            var prim = c.CreatePrimitive(scale);
            if (prim is null) return;
            var rot = JitterConvert.ToJMatrix(Quaternion.Normalize(c.offsetRotation * c.LocalRotation));
            c.shapes.Add(new ColliderShape(c, prim, PrimitiveOffset(c, com).ToJ(), rot));
        }
        foreach (var s in c.shapes)
        {
            c.CopyFilterBits(s);
            shapeOwners[s.ShapeId] = c;
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        host.SetActivationState(true);
    }

    internal void RebuildShapes(Collider c, bool refreshMass = true)
    {
        contacts.OnColliderRemoved(c);
        RemoveShapes(c);
        BuildShapes(c, c.body?.com ?? Vector3.Zero);
        if (refreshMass && c.body is not null) MassChanged(c.body);
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        if (c.host is null) return;
        var scale = c.transform.lossyScale;
        if (!c.IsTriangleMesh && c.shapes.Count == 1 && c.shapes[0] is ColliderShape cs && c.UpdatePrimitive(cs.OriginalShape, scale))
        {
            c.builtScale = scale;
            cs.Transformation = JitterConvert.ToJMatrix(Quaternion.Normalize(c.offsetRotation * c.LocalRotation));
            cs.Translation = PrimitiveOffset(c, c.body?.com ?? Vector3.Zero).ToJ();
            world.DynamicTree.Update(cs);
            if (c.body is not null) { c.body.massDirty = true; MarkChanged(c.body); }
            WakeContacts(c.host);
            return;
        }
        RebuildShapes(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        c.RefreshFilterBits();
        if (c.isTrigger) { if (!triggerColliders.Contains(c)) triggerColliders.Add(c); }
        else triggerColliders.Remove(c);
        // Pairs change kind: end them and let the next step start them again.
        contacts.OnColliderRemoved(c);
        RemoveArbiters(c);
    }

    void RemoveArbiters(Collider c)
    {
        if (c.host is null) return;
        foreach (var s in c.shapes) shapeScratch.Add(s);
        foreach (var s in shapeScratch)
        {
            if (c.host.Shapes.Contains(s)) c.host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.host.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        shapeScratch.Clear();
        WakeContacts(c.host);
    }

    static void WakeContacts(JRigidBody host)
    {
        host.SetActivationState(true);
        foreach (var a in host.Contacts)
        {
            a.Body1.SetActivationState(true);
            a.Body2.SetActivationState(true);
        }
    }

    internal void AddJoint(Joint j) { if (!joints.Contains(j)) joints.Add(j); }

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    // ---- step ---------------------------------------------------------------------------------

    void PreStep(float dt)
    {
        world.Gravity = Physics.gravity.ToJ();
        if (materialVersion != PhysicMaterial.version)
        {
            materialVersion = PhysicMaterial.version;
            contacts.RefreshMaterials();
        }
        if (filterVersion != Physics.filterVersion)
        {
            filterVersion = Physics.filterVersion;
            for (int i = 0; i < staticColliders.Count; i++) staticColliders[i].RefreshFilterBits();
            for (int i = 0; i < bodies.Count; i++)
                foreach (var c in bodies[i].colliders) c.RefreshFilterBits();
            filterChanged = true;
        }

        JointsBeforeStep(dt);

        // Only what changed since the last step is handled (hand moves, layers, handlers, forces, moves), statics
        // first and each list in the order of the world's lists, so runs repeat.
        if (dt != preparedStep)
        {
            preparedStep = dt;
            for (int i = 0; i < bodies.Count; i++) MarkChanged(bodies[i]);
        }
        TakeWatchedChanges();
        if (changedStatics.Count > 1) changedStatics.Sort(BySceneIndex);
        for (int i = 0; i < changedStatics.Count; i++)
        {
            var c = changedStatics[i];
            c.changeQueued = false;
            if (c.world == this && c.ownsHost) SyncStatic(c);
        }
        changedStatics.Clear();

        // Bodies the last step moved or prepared, with nothing new to do, take their per-step values from it.
        for (int i = 0; i < preparedLastStep.Count; i++)
        {
            var rb = preparedLastStep[i];
            if (rb.changeQueued || rb.world != this) continue;
            // A kinematic body that moved over the last step stops now.
            if (rb.isKinematic && rb.jbody is { } jb && (jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero)) MarkChanged(rb);
            else Settle(rb);
        }
        preparedLastStep.Clear();
        int awake = world.RigidBodies.ActiveCount;
        if (stepOnThreads && awake >= ParallelPoseBodies) JParallel.ForBatch(0, awake, JThreadPool.Instance.ThreadCount, settleAwake, true);
        else SettleAwake(new JParallel.Batch(0, awake));
        if (nonFiniteRead) RestBodiesReadNonFinite();

        if (changedBodies.Count > 1) changedBodies.Sort(BodyBySceneIndex);
        for (int i = 0; i < changedBodies.Count; i++)
        {
            var rb = changedBodies[i];
            rb.changeQueued = false;
            if (rb.world != this || rb.jbody is null) continue;
            PrepareBody(rb, dt);
            preparedLastStep.Add(rb);
        }
        changedBodies.Clear();
        if (filterChanged)
        {
            filterChanged = false;
            contacts.RemoveFilteredArbiters();
        }
    }

    bool filterChanged;
    float preparedStep = -1f;
    readonly List<Rigidbody> changedBodies = new();
    readonly List<Collider> changedStatics = new();
    readonly List<Rigidbody> preparedLastStep = new();
    readonly List<Rigidbody> interpolated = new();
    static readonly List<Transform> watchedScratch = new();
    static readonly Comparison<Collider> BySceneIndex = static (a, b) => a.sceneIndex.CompareTo(b.sceneIndex);
    static readonly Comparison<Rigidbody> BodyBySceneIndex = static (a, b) => a.sceneIndex.CompareTo(b.sceneIndex);

    /// <summary>The body has something for the next step to take over.</summary>
    internal void MarkChanged(Rigidbody rb)
    {
        if (rb.changeQueued || rb.world != this) return;
        rb.changeQueued = true;
        changedBodies.Add(rb);
    }

    /// <summary>The collider moved or changed layer or handlers: a static one is looked at, an attached one through its body.</summary>
    internal void MarkChanged(Collider c)
    {
        if (c.world != this) return;
        if (c.body is { } rb) { MarkChanged(rb); return; }
        if (!c.ownsHost || c.changeQueued) return;
        c.changeQueued = true;
        changedStatics.Add(c);
    }

    /// <summary>Hands the watched transforms that changed to the bodies and colliders on their objects, in whatever world they are.</summary>
    static void TakeWatchedChanges()
    {
        Transform.TakeWatchedChanges(watchedScratch);
        for (int i = 0; i < watchedScratch.Count; i++)
        {
            var t = watchedScratch[i];
            if (t.isDestroyed) continue;
            var comps = t.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Rigidbody rb) rb.world?.MarkChanged(rb);
                else if (comps[k] is Collider c) c.world?.MarkChanged(c);
            }
        }
        watchedScratch.Clear();
    }

    /// <summary>
    /// Awake bodies with nothing new take their per-step values from the last step; one that should sweep and does
    /// not yet is left to <see cref="StartCcd"/>. Touches each body alone, so it runs in batches on the solver's threads.
    /// </summary>
    void SettleAwake(JParallel.Batch batch)
    {
        var awake = world.RigidBodies.Active;
        bool sweep = false;
        for (int i = batch.Start; i < batch.End; i++)
        {
            if (awake[i].Tag is not Rigidbody rb) continue;
            if (!rb.changeQueued)
            {
                Settle(rb);
                // Something wrote the solver's body behind our back: NaN must not reach its contacts.
                if (!IsFinite(awake[i])) { rb.readNonFinite = true; nonFiniteRead = true; }
            }
            if (!rb.ccdOn && WantsCcd(rb)) sweep = true;
        }
        if (sweep) ccdToStart = true;
    }

    bool ccdToStart;

    /// <summary>A body with nothing to do before this step: its per-step values follow from the last step.</summary>
    static void Settle(Rigidbody rb)
    {
        rb.previousPosition = rb.currentPosition;
        rb.previousRotation = rb.currentRotation;
        rb.lastStepForce = Vector3.Zero;
        rb.preStepVelocity = rb.steppedVelocity;
        rb.preStepAngularVelocity = rb.steppedAngularVelocity;
    }

    // ---- continuous detection ------------------------------------------------------------------

    readonly List<Rigidbody> ccdBodies = new();

    static bool WantsCcd(Rigidbody rb) => rb.collisionDetectionMode != CollisionDetectionMode.Discrete;

    /// <summary>
    /// A sweeping body costs the solver a search every step even while it sleeps, and a sleeping body goes nowhere:
    /// bodies sweep only while awake.
    /// </summary>
    internal void RefreshCcd(Rigidbody rb)
    {
        if (rb.world != this || rb.jbody is not { } jb) return;
        bool on = WantsCcd(rb) && jb.IsActive;
        if (on == rb.ccdOn) return;
        rb.ccdOn = on;
        jb.EnableCcd = on;
        if (on) ccdBodies.Add(rb);
        else ccdBodies.Remove(rb);
    }

    /// <summary>Before the step: awake bodies that should sweep do.</summary>
    void StartCcd()
    {
        if (!ccdToStart) return;
        ccdToStart = false;
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is not Rigidbody rb || rb.ccdOn || !WantsCcd(rb)) continue;
            rb.ccdOn = true;
            awake[i].EnableCcd = true;
            ccdBodies.Add(rb);
        }
    }

    /// <summary>After the step: the ones that fell asleep stop sweeping.</summary>
    void StopCcd()
    {
        for (int i = ccdBodies.Count - 1; i >= 0; i--)
        {
            var rb = ccdBodies[i];
            if (rb.jbody is { IsActive: true } && WantsCcd(rb)) continue;
            rb.ccdOn = false;
            if (rb.jbody is { } jb) jb.EnableCcd = false;
            ccdBodies[i] = ccdBodies[^1];
            ccdBodies.RemoveAt(ccdBodies.Count - 1);
        }
    }

    internal void OnInterpolationChanged(Rigidbody rb)
    {
        interpolated.Remove(rb);
        if (rb.interpolation == RigidbodyInterpolation.Interpolate && rb.world == this) interpolated.Add(rb);
    }

    /// <summary>Takes a hand move of a static collider into the world.</summary>
    void SyncStatic(Collider c)
    {
        CheckLayer(c);
        contacts.CheckListening(c);
        contacts.MarkLive(c);
        var t = c.transform;
        if (t.changeStamp == c.syncedStamp) return;
        c.syncedStamp = t.changeStamp;
        var host = c.host!;
        host.Position = t.position.ToJ();
        host.Orientation = t.rotation.ToJ();
        if (t.lossyScale != c.builtScale) OnColliderShapeChanged(c);
        foreach (var s in c.shapes) world.DynamicTree.Update(s);
        WakeContacts(host);
    }

    /// <summary>Everything a body needs before a step when something about it changed since the last one.</summary>
    void PrepareBody(Rigidbody rb, float dt)
    {
        var jb = rb.jbody!;
        foreach (var c in rb.colliders) { CheckLayer(c); contacts.CheckListening(c); contacts.MarkLive(c); }
        SyncFromTransform(rb);
        if (rb.massDirty) RefreshMass(rb);

        if (rb.dampingStep != dt)
        {
            rb.dampingStep = dt;
            jb.Damping = (Math.Min(1f, rb.drag * dt), Math.Min(1f, rb.angularDrag * dt));
        }

        rb.previousPosition = rb.currentPosition;
        rb.previousRotation = rb.currentRotation;

        if (rb.isKinematic)
        {
            DriveKinematic(rb, dt);
            rb.velocityTouched = true;
        }
        else
        {
            if (rb.accumulatedForce != Vector3.Zero || rb.accumulatedTorque != Vector3.Zero)
            {
                jb.Velocity += (rb.accumulatedForce * (dt / rb.mass)).ToJ();
                jb.AngularVelocity += (rb.ApplyInverseInertia(rb.accumulatedTorque) * dt).ToJ();
                jb.SetActivationState(true);
                rb.velocityTouched = true;
            }
            // The last step left the velocity within the limits; only a change since then needs them again.
            if (rb.velocityTouched) ApplyLimits(rb);
        }
        rb.lastStepForce = rb.accumulatedForce;
        rb.accumulatedForce = Vector3.Zero;
        rb.accumulatedTorque = Vector3.Zero;
        if (rb.velocityTouched)
        {
            rb.velocityTouched = false;
            rb.preStepVelocity = jb.Velocity.ToN();
            rb.preStepAngularVelocity = jb.AngularVelocity.ToN();
        }
        else
        {
            rb.preStepVelocity = rb.steppedVelocity;
            rb.preStepAngularVelocity = rb.steppedAngularVelocity;
        }
        // A velocity, force or move written this frame must not take NaN into the solver, where contacts spread it.
        if (!IsFinite(jb)) RestNonFinite(rb);
    }

    /// <summary>A layer change may stop contacts that exist now: drop those at the next step.</summary>
    void CheckLayer(Collider c)
    {
        if (c.gameObject.layer == c.syncedLayer) return;
        c.RefreshFilterBits();
        filterChanged = true;
        c.host?.SetActivationState(true);
    }

    /// <summary>Takes over hand moves of the transform and of child colliders.</summary>
    internal void SyncFromTransform(Rigidbody rb)
    {
        var t = rb.transform;
        if (t.changeStamp != rb.syncedStamp)
        {
            var edit = ClassifyEdit(rb);
            var keptRotation = rb.writtenLocalRotation;
            switch (edit)
            {
                case HandEdit.Moved: Teleport(rb); break;
                case HandEdit.Turned: Turn(rb); break;
                case HandEdit.ParentMoved: WriteTransform(rb); break; // a dynamic body keeps its world pose
            }
            bool changed = false;
            foreach (var c in rb.colliders)
            {
                if (c.transform == t && t.lossyScale == c.builtScale) continue;
                changed |= RefreshOffset(c, rb);
            }
            if (changed) RefreshMass(rb);
            RecordTransform(rb);
            // An equal pose written again keeps the reference, so rounding never adds up to a turn unseen.
            if (edit == HandEdit.None) rb.writtenLocalRotation = keptRotation;
            return;
        }
        bool any = false;
        foreach (var c in rb.colliders)
        {
            if (c.transform.changeStamp == c.syncedStamp) continue;
            any |= RefreshOffset(c, rb);
            c.syncedStamp = c.transform.changeStamp;
        }
        if (any) RefreshMass(rb);
    }

    bool RefreshOffset(Collider c, Rigidbody rb)
    {
        var oldPos = c.offsetPosition;
        var oldRot = c.offsetRotation;
        ComputeOffset(c, rb);
        bool scaleChanged = c.transform.lossyScale != c.builtScale;
        if (!scaleChanged && Vector3.DistanceSquared(oldPos, c.offsetPosition) < 1e-12f && MathF.Abs(Quaternion.Dot(oldRot, c.offsetRotation)) > 1f - 1e-7f)
        {
            c.offsetPosition = oldPos;
            c.offsetRotation = oldRot;
            return false;
        }
        if (c.FindBody() != rb) { RemoveCollider(c); For(c.gameObject).AddCollider(c); return true; }
        OnColliderShapeChanged(c);
        return true;
    }

    void DriveKinematic(Rigidbody rb, float dt)
    {
        var jb = rb.jbody!;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.movePosition is { } target) v = (target - rb.currentPosition) / dt;
        if (rb.moveRotation is { } targetRot)
        {
            var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(rb.currentRotation));
            if (dq.W < 0f) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            float s = MathF.Sqrt(Math.Max(0f, 1f - dq.W * dq.W));
            if (s > 1e-6f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        }
        // Kinematic velocity rotates the centre of mass too; the origin's motion is corrected after the step.
        jb.Velocity = (v + Vector3.Cross(w, Vector3.Transform(rb.com, rb.currentRotation))).ToJ();
        jb.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) jb.SetActivationState(true);
    }

    static void ApplyLimits(Rigidbody rb)
    {
        var jb = rb.jbody!;
        var v = jb.Velocity.ToN();
        var w = jb.AngularVelocity.ToN();
        var c = rb.constraints;
        if (c != RigidbodyConstraints.None)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        }
        float maxW = rb.maxAngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > maxW * maxW) w *= maxW / MathF.Sqrt(w2);
        float maxV = rb.maxLinearVelocity;
        float v2 = v.LengthSquared();
        if (v2 > maxV * maxV) v *= maxV / MathF.Sqrt(v2);
        // Writing a velocity wakes the body: only write what a limit really changed, so resting bodies can sleep.
        if (v != jb.Velocity.ToN()) jb.Velocity = v.ToJ();
        if (w != jb.AngularVelocity.ToN()) jb.AngularVelocity = w.ToJ();
    }

    /// <summary>
    /// Runs inside the solver's step while its threads are still busy: reads the new pose and velocity of every awake
    /// body into the body, clamped to its limits, and writes the pose to the transform where that touches no other
    /// object. Spreading the reads keeps the main thread from fetching the solver's memory body by body from the cores
    /// that wrote it.
    /// </summary>
    void OnWorldStepped(TimeStep step)
    {
        int awake = world.RigidBodies.ActiveCount;
        if (poseWrites.Length < awake) Array.Resize(ref poseWrites, Math.Max(awake, poseWrites.Length * 2));
        poseWriteCount = awake;
        if (stepOnThreads && awake >= ParallelPoseBodies) JParallel.ForBatch(0, awake, JThreadPool.Instance.ThreadCount, readPoses, true);
        else ReadPoses(new JParallel.Batch(0, awake));
    }

    /// <summary>Below this many awake bodies handing the pose reads to threads costs more than it saves.</summary>
    const int ParallelPoseBodies = 512;

    // Bodies whose transforms sit in a hierarchy, by their place in the solver's awake list: written after the step
    // on the main thread in that order, so parents and children are written as on one thread.
    Rigidbody?[] poseWrites = [];
    int poseWriteCount;
    bool posesLeftToWrite;

    void ReadPoses(JParallel.Batch batch)
    {
        var awake = world.RigidBodies.Active;
        bool left = false;
        for (int i = batch.Start; i < batch.End; i++)
        {
            if (awake[i].Tag is not Rigidbody rb || rb.isKinematic) continue;
            var jb = rb.jbody!;
            // The last finite pose stays; the main thread puts the body back there after the step.
            if (!IsFinite(jb)) { rb.readNonFinite = true; nonFiniteRead = true; continue; }
            ApplyLimits(rb);
            var rot = Quaternion.Normalize(jb.Orientation.ToN());
            rb.currentRotation = rot;
            rb.currentPosition = jb.Position.ToN() - Vector3.Transform(rb.com, rot);
            rb.steppedVelocity = jb.Velocity.ToN();
            rb.steppedAngularVelocity = jb.AngularVelocity.ToN();
            var t = rb.transform;
            if (t.parent is null && t.childCount == 0)
            {
                t.SetPhysicsPose(rb.currentPosition, rb.currentRotation);
                RecordTransform(rb);
            }
            else
            {
                poseWrites[i] = rb;
                left = true;
            }
        }
        if (left) posesLeftToWrite = true;
    }

    internal void QueueKinematicMove(Rigidbody rb)
    {
        if (!rb.kinematicMoveQueued) { rb.kinematicMoveQueued = true; kinematicMoves.Add(rb); }
        MarkChanged(rb);
    }

    /// <summary>Writes the poses of moved kinematic bodies and of awake bodies in a hierarchy to their transforms.</summary>
    void PostStep()
    {
        for (int i = 0; i < kinematicMoves.Count; i++)
        {
            var rb = kinematicMoves[i];
            rb.kinematicMoveQueued = false;
            if (rb.world != this || rb.jbody is not { } jb || !rb.isKinematic) continue;
            if (rb.movePosition is null && rb.moveRotation is null) continue;
            var pos = rb.movePosition ?? rb.currentPosition;
            var rot = rb.moveRotation ?? rb.currentRotation;
            rb.movePosition = null;
            rb.moveRotation = null;
            jb.Orientation = rot.ToJ();
            jb.Position = (pos + Vector3.Transform(rb.com, rot)).ToJ();
            rb.currentPosition = pos;
            rb.currentRotation = rot;
            rb.transform.SetPositionAndRotation(pos, rot);
            RecordTransform(rb);
        }
        kinematicMoves.Clear();

        if (!posesLeftToWrite) return;
        posesLeftToWrite = false;
        for (int i = 0; i < poseWriteCount; i++)
        {
            if (poseWrites[i] is not { } rb) continue;
            poseWrites[i] = null;
            rb.transform.SetPhysicsPose(rb.currentPosition, rb.currentRotation);
            RecordTransform(rb);
        }
    }

    void WriteTransform(Rigidbody rb)
    {
        var jb = rb.jbody!;
        var rot = Quaternion.Normalize(jb.Orientation.ToN());
        var pos = jb.Position.ToN() - Vector3.Transform(rb.com, rot);
        rb.currentPosition = pos;
        rb.currentRotation = rot;
        rb.transform.SetPositionAndRotation(pos, rot);
        RecordTransform(rb);
    }

    /// <summary>
    /// Draws interpolated bodies between their last two step poses: in batches on the solver's threads when there
    /// are many, where a transform stands alone and was not moved by hand; the others after, in the list's order.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        int n = interpolated.Count;
        if (n == 0) return;
        interpolationAlpha = alpha;
        if (n >= ParallelPoseBodies && Physics.multiThreaded)
        {
            if (interpolationWrites.Length < n) Array.Resize(ref interpolationWrites, Math.Max(n, interpolationWrites.Length * 2));
            JParallel.ForBatch(0, n, JThreadPool.Instance.ThreadCount, interpolate, true);
            if (!interpolationsLeft) return;
            interpolationsLeft = false;
            for (int i = 0; i < n; i++)
            {
                if (interpolationWrites[i] is not { } rb) continue;
                interpolationWrites[i] = null;
                InterpolateOne(rb, alpha);
            }
            return;
        }
        for (int i = 0; i < n; i++) InterpolateOne(interpolated[i], alpha);
    }

    readonly Action<JParallel.Batch> interpolate;
    float interpolationAlpha;
    Rigidbody?[] interpolationWrites = [];
    bool interpolationsLeft;

    void InterpolateBatch(JParallel.Batch batch)
    {
        bool left = false;
        for (int i = batch.Start; i < batch.End; i++)
        {
            var rb = interpolated[i];
            if (rb.jbody is null) continue;
            var t = rb.transform;
            if (t.parent is null && t.childCount == 0 && t.changeStamp == rb.syncedStamp) InterpolateOne(rb, interpolationAlpha);
            else { interpolationWrites[i] = rb; left = true; }
        }
        if (left) interpolationsLeft = true;
    }

    void InterpolateOne(Rigidbody rb, float alpha)
    {
        if (rb.jbody is null) return;
        var t = rb.transform;
        if (t.changeStamp != rb.syncedStamp)
        {
            // A turn by hand (a camera rig writing the body's heading every frame) turns it now and it goes
            // on being drawn on its way; a move by hand waits for the next step.
            var edit = ClassifyEdit(rb);
            if (edit == HandEdit.Turned) Turn(rb);
            else if (edit != HandEdit.None) return;
        }
        var pos = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
        var rot = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
        t.SetPhysicsPose(pos, rot);
        RecordTransform(rb);
    }

    /// <summary>Pushes hand moves of transforms into the world without stepping (queries see them).</summary>
    public void SyncTransforms()
    {
        TakeWatchedChanges();
        for (int i = 0; i < changedStatics.Count; i++)
        {
            var c = changedStatics[i];
            if (c.world != this || !c.ownsHost) continue;
            var t = c.transform;
            if (t.changeStamp == c.syncedStamp) continue;
            c.syncedStamp = t.changeStamp;
            c.host!.Position = t.position.ToJ();
            c.host.Orientation = t.rotation.ToJ();
            if (t.lossyScale != c.builtScale) OnColliderShapeChanged(c);
            foreach (var s in c.shapes) world.DynamicTree.Update(s);
        }
        for (int i = 0; i < changedBodies.Count; i++)
        {
            var rb = changedBodies[i];
            if (rb.world != this || rb.jbody is null) continue;
            if (rb.massDirty) RefreshMass(rb);
            if (rb.transform.changeStamp == rb.syncedStamp) continue;
            SyncFromTransform(rb);
            foreach (var s in rb.jbody!.Shapes) world.DynamicTree.Update(s);
        }
    }
}
