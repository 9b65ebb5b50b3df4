/*
 * Translates game-wide events into three calls on teammates: Reaction, Participant and Danger.
 * Init hooks the handlers up and OnDestroy unhooks them. In between, the handlers maintain the
 * known teammates, the flying bodies and the joint transforms tied to each teammate. Switched
 * devices and breakages are answered at once by walking the teammate list, while flying bodies are
 * tested in every Update after their delay has run out. GetRandomAnimation stands apart as a
 * lookup over the configured clips.
 */
using System.Collections;
using System.Numerics;
using Engine;
using _Game.Scripts.Utility;
using Keldra.Core;

/// <summary>
/// Turns game-wide events into teammate reactions: a happy gesture when a device goes on or something breaks in
/// sight, joining in when the switched device carries the teammate, and a dodge when a tracked body flies at one.
/// </summary>
public sealed class ReactionsSystem : AbstractSingleton<ReactionsSystem>
{
    public float reactionDistance = 5f;
    /// <summary>
    /// Together with maxAvoidTime this bounds the estimated seconds to impact in which a dodge is
    /// asked for; nearer or later hits are ignored.
    /// </summary>
    public float minAvoidTime = 0.15f;
    public float maxAvoidTime = 1.5f;
    public float fieldOfView = 120f;
    /// <summary>
    /// Delays dodging, not gestures: it is the starting timer of each tracked body, in seconds.
    /// </summary>
    public float reactionDelay = 0.5f;
    [NonSerializedField] public List<Teammate> teammates = new();
    [NonSerializedField] public Dictionary<Rigidbody, FlyingRBData> projectiles = new();
    /// <summary>
    /// Transforms of the joints tied to each teammate, read by CheckForTeammateParticipation. A
    /// teammate may have several.
    /// </summary>
    [NonSerializedField] public Dictionary<Teammate, List<Transform>> jointsMap = new();
    public List<ReactionAnimationData> animations = new();

    /// <summary>A body tracked for dodging.</summary>
    public sealed class FlyingRBData
    {
        public Rigidbody? rb;
        public float size;
        /// <summary>Seconds left before the body may cause a dodge.</summary>
        public float timer;
    }

    readonly List<ReactionAnimationData> candidates = new();
    /// <summary>
    /// The handlers are stored once as delegates so that Init and OnDestroy pass the same instances
    /// when adding and removing.
    /// </summary>
    readonly Action<Teammate> onTeammateAdded, onTeammateRemoved;
    readonly Action<Projectile> onProjectileSpawned;
    readonly Action<Rigidbody, float> onFlyingRBAdd;
    readonly Action<Rigidbody> onFlyingRBRemove;
    readonly Action<DamageReceiver, float> onDamageReceived;
    readonly Action<IActivatable> onActivated;
    readonly Action<Joint> onJointCreated;
    readonly Action onJointBreaked;
    bool subscribed;
    bool reportedNoClips;
    /// <summary>
    /// Entries already warned about, so that a missing standing clip is logged once per entry and
    /// not on each pick.
    /// </summary>
    readonly HashSet<ReactionAnimationData> reportedEntries = new();

    public ReactionsSystem()
    {
        onTeammateAdded = OnTeammateAdded;
        onTeammateRemoved = OnTeammateRemoved;
        onProjectileSpawned = OnProjectileSpawned;
        onFlyingRBAdd = OnFlyingRBAdd;
        onFlyingRBRemove = OnFlyingRBRemove;
        onDamageReceived = OnDamageReceived;
        onActivated = OnActivated;
        onJointCreated = OnJointCreated;
        onJointBreaked = OnJointBreaked;
    }

    /// <summary>Called once by the scene start-up, before the teammates are spawned, so each one reaches the list.</summary>
    public void Init()
    {
        // A second call returns here and adds no second set of listeners.
        if (subscribed) return;
        subscribed = true;
        EventsManager<GameActions>.AddListener(GameActions.TeammateAdded, onTeammateAdded);
        EventsManager<GameActions>.AddListener(GameActions.TeammateRemoved, onTeammateRemoved);
        EventsManager<GameActions>.AddListener(GameActions.ProjectileSpawned, onProjectileSpawned);
        EventsManager<GameActions>.AddListener(GameActions.FlyingRBAdd, onFlyingRBAdd);
        EventsManager<GameActions>.AddListener(GameActions.FlyingRBRemove, onFlyingRBRemove);
        EventsManager<GameActions>.AddListener(GameActions.GetDamage, onDamageReceived);
        EventsManager<GameActions>.AddListener(GameActions.Activated, onActivated);
        EventsManager<GameActions>.AddListener(GameActions.JointCreated, onJointCreated);
        EventsManager<GameActions>.AddListener(GameActions.JointBreak, onJointBreaked);
        EngineLog.Log("ReactionsSystem initialised", this);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            subscribed = false;
            EventsManager<GameActions>.RemoveListener(GameActions.TeammateAdded, onTeammateAdded);
            EventsManager<GameActions>.RemoveListener(GameActions.TeammateRemoved, onTeammateRemoved);
            EventsManager<GameActions>.RemoveListener(GameActions.ProjectileSpawned, onProjectileSpawned);
            EventsManager<GameActions>.RemoveListener(GameActions.FlyingRBAdd, onFlyingRBAdd);
            EventsManager<GameActions>.RemoveListener(GameActions.FlyingRBRemove, onFlyingRBRemove);
            EventsManager<GameActions>.RemoveListener(GameActions.GetDamage, onDamageReceived);
            EventsManager<GameActions>.RemoveListener(GameActions.Activated, onActivated);
            EventsManager<GameActions>.RemoveListener(GameActions.JointCreated, onJointCreated);
            EventsManager<GameActions>.RemoveListener(GameActions.JointBreak, onJointBreaked);
        }
        base.OnDestroy();
    }

    protected override void Update() => TrackProjectiles();

    public void OnTeammateAdded(Teammate teammate)
    {
        if (!teammates.Contains(teammate)) teammates.Add(teammate);
    }

    public void OnTeammateRemoved(Teammate teammate) => teammates.Remove(teammate);

    public void OnProjectileSpawned(Projectile projectile)
    {
        // Size 0 leaves the projectile with the smallest miss tolerance TrackProjectiles uses, 2
        // m.
        if (projectile.rb != null) OnFlyingRBAdd(projectile.rb, 0f);
    }

    /// <summary>A body started flying; a body already tracked keeps its first timer.</summary>
    public void OnFlyingRBAdd(Rigidbody rb, float size)
    {
        if (rb == null || projectiles.ContainsKey(rb)) return;
        projectiles.Add(rb, new FlyingRBData { rb = rb, size = size, timer = reactionDelay });
        // Taking off also counts as an event for whoever rides on the body: teammates attached to
        // it join in, without waiting for the timer.
        CheckForTeammateParticipation(rb.transform);
    }

    public void OnFlyingRBRemove(Rigidbody rb)
    {
        // The pattern tests the bare reference and ignores any overloaded equality, so a body that
        // was already destroyed can still be taken out of the dictionary.
        if (rb is not null) projectiles.Remove(rb);
    }

    /// <summary>Only a breakage counts; a teammate does not cheer its own part breaking.</summary>
    public void OnDamageReceived(DamageReceiver receiver, float damage)
    {
        if (receiver == null || receiver.Health > 0f) return;
        var exclude = receiver.transform.TryGetComponentInParents<TeammateProvider>(out var provider) ? provider!.teammate : null;
        CheckForReaction(receiver.transform.position, exclude);
    }

    public void OnActivated(IActivatable activatable)
    {
        // Only components have a place in the scene; other activatables are ignored. A teammate
        // carried by the device may get both calls below, since nobody is excluded from the
        // reaction.
        if (activatable is not Component component || component == null) return;
        CheckForTeammateParticipation(component.transform);
        CheckForReaction(component.transform.position, null);
    }

    /// <summary>A seated teammate's joint: remembered so that switching on whatever carries the seat makes it join in.</summary>
    public void OnJointCreated(Joint joint)
    {
        if (joint == null) return;
        // The teammate can be on either end of the joint: its own object is tried first, then the
        // connected body. Joints without a teammate are not recorded.
        var teammate = joint.GetComponent<Teammate>();
        if (teammate == null && joint.connectedBody != null) teammate = joint.connectedBody.GetComponent<Teammate>();
        if (teammate == null) return;
        if (!jointsMap.TryGetValue(teammate, out var list)) jointsMap[teammate] = list = new List<Transform>();
        list.Add(joint.transform);
    }

    public void OnJointBreaked()
    {
        // The event does not say which joint broke, so all lists are swept for transforms that are
        // gone. Emptied lists stay in the map.
        foreach (var list in jointsMap.Values) list.RemoveAll(static t => t == null);
    }

    /// <summary>A random reaction of the emotion that has the clip the pose needs; none when nothing qualifies.</summary>
    public ReactionAnimationData? GetRandomAnimation(EmotionType emotionType, bool sit, bool busyHands)
    {
        if (animations.Count == 0)
        {
            if (!reportedNoClips) EngineLog.LogWarning("ReactionsSystem: no reaction clips, teammates will not react", this);
            reportedNoClips = true;
            return null;
        }
        candidates.Clear();
        foreach (var entry in animations)
        {
            // Emotions are compared as bit masks: one shared bit is enough, and an emotion of
            // value 0 matches no entry.
            if (entry == null || (entry.emotionType & emotionType) == 0) continue;
            // When both sit and busyHands are asked for, an entry must have both clips to stay in.
            if (sit && entry.sitAnimation == null) continue;
            if (busyHands && entry.busyHandsAnimation == null) continue;
            // Unlike the two tests above, a missing standing clip does not drop the entry: it is
            // reported once and still takes part in the draw, so callers must expect
            // standAnimation to be null.
            if (!sit && !busyHands && entry.standAnimation == null && reportedEntries.Add(entry))
                EngineLog.LogWarning($"ReactionsSystem: reaction '{entry.name}' has no standing clip; it plays nothing standing", this);
            candidates.Add(entry);
        }
        if (candidates.Count == 0) return null;
        return candidates[RandomSource.Range(0, candidates.Count)];
    }

    /// <summary>Every known teammate but <paramref name="exclude"/> within reach and 60 degrees of its facing reacts.</summary>
    public void CheckForReaction(Vector3 position, Teammate? exclude)
    {
        // Reacting may start or stop behaviours, which must not change the list under the walk.
        for (int i = 0; i < teammates.Count; i++)
        {
            var teammate = teammates[i];
            if (teammate == null || ReferenceEquals(teammate, exclude)) continue;
            var transform = teammate.transform;
            var offset = position - transform.position;
            float distance = offset.Length();
            if (distance > reactionDistance) continue;
            // An event exactly at the teammate's position has no direction; zero makes the dot
            // product 0, so it causes no reaction.
            var direction = distance > 0.00001f ? offset / distance : Vector3.Zero;
            // 0.5 is the cosine of 60 degrees. Height counts too: an event 3 m ahead and 4 m up is
            // 5 m away, just within the default reach, and gives 3 / 5 = 0.6, so the teammate
            // reacts.
            if (Vector3.Dot(direction, transform.forward) >= 0.5f) teammate.Reaction();
        }
    }

    /// <summary>Teammates that are part of the target, or sit on a seat of it, join in; seated ones again a little later.</summary>
    public void CheckForTeammateParticipation(Transform target)
    {
        for (int i = 0; i < teammates.Count; i++)
        {
            var teammate = teammates[i];
            if (teammate == null) continue;
            // A teammate with a parent is judged from that parent upward, so the target must be
            // the parent or something above it.
            var own = teammate.transform.parent ?? teammate.transform;
            if (IsChildOf(target, own)) teammate.Participant();
            if (!jointsMap.TryGetValue(teammate, out var joints)) continue;
            // Each matching joint calls Participant and starts its own delayed repeat, in addition
            // to the call for the parent chain above.
            foreach (var joint in joints)
            {
                if (joint == null || !IsChildOf(target, joint)) continue;
                teammate.Participant();
                StartRoutine(ParticipateLater(teammate));
            }
        }
    }

    /// <summary>
    /// Walks up from the child and counts the child itself, so a transform is a child of itself
    /// here; a null child gives false.
    /// </summary>
    public static bool IsChildOf(Transform parent, Transform? child)
    {
        for (var at = child; at != null; at = at.parent)
            if (ReferenceEquals(at, parent)) return true;
        return false;
    }

    // The roster may be cleared (a scene load) while this waits: a teammate gone by then gets nothing.
    IEnumerator ParticipateLater(Teammate teammate)
    {
        yield return new WaitForSeconds(RandomSource.Range(3f, 6f));
        if (teammate == null) yield break;
        teammate.Participant();
    }

    /// <summary>Warns each teammate of an armed body about to hit it from within its view.</summary>
    public void TrackProjectiles()
    {
        float dt = Time.deltaTime;
        // Timers run down once per frame, ahead of the teammate loop, so a body becomes armed for
        // all teammates in the same frame.
        foreach (var data in projectiles.Values)
            if (data.timer > 0f) data.timer -= dt;
        float halfView = fieldOfView * 0.5f;
        for (int i = 0; i < teammates.Count; i++)
        {
            var teammate = teammates[i];
            if (teammate == null) continue;
            var transform = teammate.transform;
            var p = transform.position;
            Vector3 forward = default;
            // The facing is read at most once per teammate, and only when some body has passed the
            // cheaper tests.
            bool forwardRead = false;
            foreach (var data in projectiles.Values)
            {
                var rb = data.rb;
                if (data.timer > 0f || rb == null) continue;
                var v = rb.velocity;
                float s = v.Length();
                if (s < 0.1f) continue;
                var b = rb.position;
                // Offset from body to teammate on the ground plane. The velocity keeps its
                // vertical part, so a steeply falling body scores a lower c below.
                var d = new Vector3(p.X - b.X, 0f, p.Z - b.Z);
                float h = d.Length();
                if (h > 100f) continue;
                var u = h > 0.00001f ? d / h : Vector3.Zero;
                var w = s > 0.00001f ? v / s : Vector3.Zero;
                float c = Vector3.Dot(u, w);
                // Keeps bodies heading within 60 degrees of the teammate. It also drops those
                // moving away or directly overhead, and keeps the division below away from zero.
                if (c < 0.5f) continue;
                // s * c is the speed along the line to the teammate. From 6 m away at 10 m/s
                // straight on, t is 0.6 s, inside the default window of 0.15 to 1.5.
                float t = h / (s * c);
                if (t > maxAvoidTime || t < minAvoidTime) continue;
                if (!forwardRead)
                {
                    forward = transform.forward;
                    forwardRead = true;
                }
                // The view is a cone around the facing, half of fieldOfView to each side: 60
                // degrees by default. Height is included here.
                if (AngleDegrees(b - p, forward) > halfView) continue;
                // Rounding can lift c slightly above 1, which would put a negative number under
                // the root.
                c = MathF.Min(c, 1f);
                // This is h times the tangent of the heading error, the sideways gap when the body
                // draws level. With h = 6 and c = 0.8 the gap is 6 * 0.75 = 4.5 m, so only a body
                // of size 4.5 or more still counts as a hit.
                float miss = h * MathF.Sqrt(1f / (c * c) - 1f);
                if (miss > MathF.Max(data.size, 2f)) continue;
                // Nothing marks the body as reported, so Danger is called again on each frame in
                // which the tests still pass. The position is flattened to height 0, while the
                // velocity is passed whole.
                teammate.Danger(new Vector3(b.X, 0f, b.Z), v);
            }
        }
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A zero-length vector has no angle; 0 makes a body at the teammate's own position count
        // as in view.
        if (lengths <= 0f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
