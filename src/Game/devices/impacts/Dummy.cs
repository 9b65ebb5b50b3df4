/*
 * Turns blows on the limb bodies into joint damage, sounds and animator changes. Start hooks each
 * child Rigidbody twice, to its collisions and to a DummyDamageReceiver, and both routes meet in
 * Impact, which scares the dummy, adds to a joint's damage or tears the joint off. Update then
 * runs the sound pause and the timers of torn limbs, recognised by their missing joint. SetPose
 * turns self-collisions off and callers may scale the masses; applyCollisions marks that the next
 * strong blow has to restore both.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Keldra.Core;

/// <summary>
/// A test dummy of jointed limb bodies. Blows on a limb count against its joint; when the joint's strength is used up
/// the limb tears off with what hangs from it and vanishes <see cref="destroyTime"/> seconds later. Its mood shows in
/// its animator: scared by every blow, unhappy once a limb is gone, dead once the head is.
/// </summary>
public class Dummy : Behaviour, ISitter
{
    /// <summary>
    /// The first entry whose rb is the struck limb takes the blow. No joint but a remaining rb
    /// means torn off to Update and OnDestroy, so an entry set up without a joint also loses its
    /// limb after destroyTime.
    /// </summary>
    [Serializable]
    public class JointSettings
    {
        public Joint? joint;
        public float strength;
        public Rigidbody? rb;
        public float accumulatedDamage;
        public float destroyTimer;
    }

    const float SoundCooldown = 0.25f, FullPhysicsSpeed = 5f, ImpulseToSpeed = 12f;
    const string LogPrefix = "[Манекен] ";

    public Rigidbody? mainRB;
    public Transform? com;
    public Transform? dummyRootBone;
    public DummyPose? basePose;
    public float minDamageVelocity = 2f;
    public float damageMult = 1f;
    public Joint? head;
    public float destroyTime = 15f;
    public List<JointSettings> joints = new();
    public List<AudioClip> audioClips = new();
    public AudioClip? loosePartSFX;
    public Animator? anim;
    /// <summary>
    /// Seconds until another sound may start. Scare and tear sounds share it, so a limb torn within
    /// 0.25 s of a scare sound makes no sound of its own.
    /// </summary>
    public float sfxCooldown;
    public SitdownInterface? currentSeat;
    public Rigidbody[] rbs = Array.Empty<Rigidbody>();
    public Collider[] colliders = Array.Empty<Collider>();
    public List<float> masses = new();
    /// <summary>Limb self-collisions and masses are still to be given back by the first strong blow.</summary>
    public bool applyCollisions = true;
    public static bool logDummy;
    public bool loggedUnderConstruction;

    static Dummy() => Runtime.RegisterReset(static () => logDummy = false);

    public Transform sitter => transform;

    /// <summary>A dummy of an experiment still being built takes no damage.</summary>
    public bool UnderConstruction => GetComponent<ExperimentPart>() != null;

    protected override void Start()
    {
        if (mainRB != null && com != null) mainRB.centerOfMass = com.localPosition;
        foreach (var body in GetComponentsInChildren<Rigidbody>(true))
        {
            var limb = body;
            var relay = limb.GetComponent<CollisionEventsDelegate>() ?? limb.gameObject.AddComponent<CollisionEventsDelegate>();
            relay.onCollisionEnter.AddListener(c => HandleBodyCollision(c, limb));
            var receiver = limb.gameObject.AddComponent<DummyDamageReceiver>();
            receiver.rb = limb;
            receiver.bounds = new Bounds(Vector3.Zero, new Vector3(0.1f));
            // The root flattens strong impacts: a vector of length 0.25 counts as speed 6, 1 as 12
            // and 4 as 24.
            receiver.OnImpact += (b, v) => Impact(b, ImpulseToSpeed * MathF.Sqrt(v.Length()));
        }
        Collect();
        if (!logDummy) return;
        EngineLog.Log(LogPrefix + name + ": bodies " + rbs.Length + ", joints " + joints.Count, this);
        foreach (var entry in joints)
            if (entry.joint == null)
                EngineLog.LogWarning(LogPrefix + name + ": the entry of " + (entry.rb != null ? entry.rb.name : "no limb") + " has no joint; the limb goes in " + destroyTime + " s", this);
    }

    /// <summary>
    /// Keeps masses[i] paired with rbs[i] and records the masses the bodies have at this moment;
    /// ApplyMassScale multiplies these records.
    /// </summary>
    void Collect()
    {
        colliders = GetComponentsInChildren<Collider>(true);
        rbs = GetComponentsInChildren<Rigidbody>(true);
        masses = new List<float>(rbs.Length);
        foreach (var body in rbs) masses.Add(body.mass);
    }

    public void HandleBodyCollision(Collision collision, Rigidbody limb) => Impact(limb, collision.relativeVelocity.Length());

    public void Impact(Rigidbody limb, float velocity)
    {
        if (UnderConstruction)
        {
            if (logDummy && !loggedUnderConstruction)
            {
                loggedUnderConstruction = true;
                EngineLog.Log(LogPrefix + name + ": under construction, no damage", this);
            }
            return;
        }
        // Stands before the damage threshold, so a blow above 5 restores the body even when
        // minDamageVelocity is set higher. It happens once, until SetPose sets the flag again.
        if (velocity > FullPhysicsSpeed && applyCollisions)
        {
            applyCollisions = false;
            SetCollisionsState(true);
            ApplyMassScale(1f);
        }
        if (velocity < minDamageVelocity) return;

        JointSettings? entry = null;
        foreach (var e in joints)
            if (e.rb == limb) { entry = e; break; }
        if (entry == null)
        {
            // A limb without an entry, such as one that cannot be torn off, only scares the dummy.
            Scare();
            return;
        }
        // A torn limb still reports its collisions here; they neither add damage nor scare.
        if (entry.joint == null) return;

        // The return above keeps the root's argument from going negative. With the defaults a blow
        // at 6 adds 2 and one at 11 adds 3, so a strength of 5 is used up by those two together,
        // since reaching the strength exactly already tears.
        entry.accumulatedDamage += MathF.Sqrt(velocity - minDamageVelocity) * damageMult;
        if (logDummy) EngineLog.Log(LogPrefix + limb.name + ": " + entry.accumulatedDamage.ToString("F2") + " of " + entry.strength, this);
        if (entry.accumulatedDamage < entry.strength)
        {
            Scare();
            return;
        }
        Tear(entry.joint);
    }

    void Scare()
    {
        PlaySound(RandomClip());
        anim?.SetTrigger("Scarry");
    }

    void Tear(Joint joint)
    {
        if (anim != null)
        {
            anim.SetBool(joint == head ? "Dead" : "Unhappy", true);
            anim.SetTrigger("Damage");
        }
        // Detached with its world placement kept, so the limb stays where it was; limbs parented
        // below it go along. From here on the dummy's own hierarchy no longer holds it, and only
        // its entry's rb leads to it.
        joint.transform.SetParent(null, true);
        Destroy(joint);
        PlaySound(loosePartSFX);
        // Looks for an ExperimentPart anywhere, unlike UnderConstruction, which checks this object
        // alone; it affects the log only.
        if (EngineObject.FindFirstObjectByType<ExperimentPart>() != null)
            EngineLog.LogWarning(LogPrefix + name + ": " + joint.name + " torn off during an experiment", this);
    }

    AudioClip? RandomClip() => audioClips.Count == 0 ? null : audioClips[RandomSource.Range(0, audioClips.Count)];

    void PlaySound(AudioClip? clip)
    {
        if (clip == null || sfxCooldown > 0f) return;
        AbstractSingleton<SFXPlayer>.Instance?.Play(clip, 1f);
        sfxCooldown = SoundCooldown;
    }

    protected override void Update()
    {
        if (sfxCooldown > 0f) sfxCooldown -= Time.deltaTime;
        foreach (var entry in joints)
        {
            // Skips limbs still attached and those already destroyed, so the timer runs only
            // between tearing and removal.
            if (entry.joint != null || entry.rb == null) continue;
            entry.destroyTimer += Time.deltaTime;
            if (entry.destroyTimer >= destroyTime) Destroy(entry.rb.gameObject);
        }
    }

    protected override void OnDestroy()
    {
        // Torn limbs live at the top of the scene: they go with the dummy.
        foreach (var entry in joints)
            if (entry.joint == null && entry.rb != null) Destroy(entry.rb.gameObject);
    }

    /// <summary>
    /// True lets the dummy's colliders hit each other, false makes them ignore each other. Starting
    /// j after i visits each pair once: 4 colliders give 6 pairs.
    /// </summary>
    public void SetCollisionsState(bool state)
    {
        for (int i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] == null) continue;
            for (int j = i + 1; j < colliders.Length; j++)
                if (colliders[j] != null) Physics.IgnoreCollision(colliders[i], colliders[j], !state);
        }
    }

    /// <summary>
    /// Here true means ignore, the opposite sense of SetCollisionsState.
    /// </summary>
    public void IgnoreColliders(List<Collider> list, bool state)
    {
        foreach (var other in list)
        {
            if (other == null) continue;
            foreach (var own in colliders)
                if (own != null) Physics.IgnoreCollision(other, own, state);
        }
    }

    /// <summary>
    /// Scales the recorded masses, not the current ones, so calls do not compound: a recorded mass
    /// of 4 becomes 2 at scale 0.5 and 4 again at scale 1. The bodies are collected first if none
    /// are known yet, as when a seat calls this before Start.
    /// </summary>
    public void ApplyMassScale(float scale)
    {
        if (rbs.Length == 0) Collect();
        for (int i = 0; i < rbs.Length && i < masses.Count; i++)
            if (rbs[i] != null) rbs[i].mass = masses[i] * scale;
    }

    public void ResetVelocities()
    {
        foreach (var body in rbs)
        {
            if (body == null || body.isKinematic) continue;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    public void ApplyPose(DummyPose? pose)
    {
        // A null pose means going back to basePose, which is how DummySeater undoes the sitting
        // preview.
        var p = pose != null ? pose : basePose;
        if (p != null && dummyRootBone != null) p.WritePose(dummyRootBone);
    }

    /// <summary>
    /// Takes the clip's first moment as the pose. Self-collisions go off so that limbs overlapping
    /// in it do not push each other apart, velocities are cleared so that old motion does not carry
    /// on, and the flag is set for the next strong blow to turn collisions back on.
    /// </summary>
    public void SetPose(AnimationClip clip)
    {
        clip.SampleAnimation(gameObject, 0f);
        SetCollisionsState(false);
        ResetVelocities();
        applyCollisions = true;
    }

    /// <summary>
    /// Remembers the seat so that ForceStandUp can later ask that same seat to release the dummy.
    /// </summary>
    public void SitDown(SitdownInterface seat)
    {
        currentSeat = seat;
        seat.SitDown(this);
    }

    public void ForceStandUp()
    {
        if (currentSeat != null) currentSeat.StandUp(this);
    }
}
