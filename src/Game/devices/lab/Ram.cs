/*
 * Drives the beam through flags that a use sets and Update works off frame by frame. OnInteract
 * either pushes the beam back and sets kick, or, when a second use may stop it, starts the
 * stopping phase. Update levels the beam, checks whether an active swing has died down, waits for
 * the hinge to go back and then forward before calling Kick, redraws the ropes, and last closes
 * the hinge limits while stopping is set. Without both pivot and ram, Update does none of this.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Engine.Audio;
using Engine.Effects;
using Engine.Navigation;
using Keldra.Interactions;

namespace _Game.Scripts.Items;

/// <summary>
/// A beam hung on a hinge that a use pushes back; on its next forward swing it gets a kick and strikes what stands
/// before it. With <see cref="canDeactivate"/> a second use stops it by narrowing the hinge limits.
/// </summary>
public class Ram : NPCInteractable, ISkipPhysicsSwitching
{
    const float FreeLimit = 30f;
    const float RopeWidth = 0.06f;
    const float StandingSearch = 0.5f;
    const float RestSpeed = 0.01f;

    public Transform? pivot;
    public Transform? ram;
    public float maxIncline = 5f;
    public float inclineThreshold = 45f;
    public float activateForce = 3f;
    public float kickForce = 10f;
    public Rigidbody? rb;
    public HingeJoint? joint;
    public List<Transform> ropePoints1 = new();
    public List<Transform> ropePoints2 = new();
    public Material? ropeMaterial;
    public List<GameObject> fakeRopes = new();
    public IgnoreCollisionSettings ignoreCollision = new();
    public bool canDeactivate;
    public LineRenderer? rope1;
    public LineRenderer? rope2;
    public Vector3[] points1 = Array.Empty<Vector3>();
    public Vector3[] points2 = Array.Empty<Vector3>();
    public AudioClip? clip;
    public float clipVolume = 0.5f;
    public bool active;
    public bool stopping;
    public JointLimits targetJointLimits;
    public bool kick;
    public bool kickReady;

    public bool IgnoreColliders => true;

    protected override void Start()
    {
        rope1 = MakeRope("Line1");
        rope2 = MakeRope("Line2");
        points1 = new Vector3[ropePoints1.Count];
        points2 = new Vector3[ropePoints2.Count];
        foreach (var fake in fakeRopes)
            if (fake != null) fake.SetActive(false);
        ignoreCollision.Ignore(true);
    }

    LineRenderer MakeRope(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var line = go.AddComponent<LineRenderer>();
        // FillRope hands over world positions, so the line must not apply this object's transform
        // to them.
        line.useWorldSpace = true;
        line.numCapVertices = 5;
        line.numCornerVertices = 5;
        line.sharedMaterial = ropeMaterial;
        line.startWidth = line.endWidth = RopeWidth;
        return line;
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        EngineLog.LogError("Push");
        if (canDeactivate)
        {
            bool wasActive = active;
            active = !active;
            if (wasActive)
            {
                // Narrowing starts from the limits the hinge has now.
                if (joint != null) targetJointLimits = joint.limits;
                stopping = true;
                // Drops a forward kick still waiting in Update; the return below also skips the
                // push, so this use only stops the beam.
                kick = false;
                PlayClip();
                return;
            }
        }
        else if (!active) active = true;

        if (!kick && rb != null && ram != null)
        {
            NoLimits();
            var back = -ram.right;
            // Speed along the backward direction: positive while swinging back, negative while
            // swinging forward.
            float a = Vector3.Dot(rb.velocity, back);
            // A beam at rest drifts by solver noise; only a real forward swing holds the push back.
            if (a >= -RestSpeed)
            {
                // Adding the difference brings the backward speed to activateForce whatever it
                // was: with 3 wanted and 1 present, 2 is added. VelocityChange leaves the body's
                // mass out of it.
                rb.AddForce(back * (activateForce - a), ForceMode.VelocityChange);
                kick = true;
                kickReady = false;
            }
        }
        PlayClip();
    }

    void PlayClip()
    {
        if (clip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(clip, clipVolume);
    }

    public override Vector3 GetInteractPoint(Vector3 from)
    {
        var p = base.GetInteractPoint(from);
        var d = new Vector3(p.X - from.X, 0f, p.Z - from.Z);
        float length = d.Length();
        // Straight above or below the point there is no horizontal direction, so d stays zero
        // instead of being divided by almost nothing. Otherwise the search is centred one unit
        // nearer the caller: from (0, 0, 0) to a point (3, 1, 0) it tries (2, 1, 0). With no
        // navmesh within StandingSearch, the base point is returned.
        d = length < 1e-5f ? Vector3.Zero : d / length;
        return NavMesh.SamplePosition(p - d, out var hit, StandingSearch, NavMesh.AllAreas) ? hit.position : p;
    }

    public void NoLimits()
    {
        if (joint == null) return;
        var limits = joint.limits;
        limits.min = -FreeLimit;
        limits.max = FreeLimit;
        joint.limits = limits;
    }

    public void Kick()
    {
        if (rb != null && ram != null) rb.AddForce(ram.right * kickForce, ForceMode.VelocityChange);
    }

    public bool IsSlowDown()
    {
        if (joint == null || pivot == null) return false;
        float speed = joint.velocity;
        if (speed == 0f) return false;
        // Both tests are needed: at the ends of a swing the speed is low too, but there the pivot
        // is far from the middle, so a turning point does not end the swing.
        return MathF.Abs(Normalize(pivot.localEulerAngles.Z)) <= 1f && MathF.Abs(speed) < 10f;
    }

    /// <summary>An angle in degrees brought into −180..180.</summary>
    public static float Normalize(float angle)
    {
        while (angle > 180f) angle -= 360f;
        while (angle < -180f) angle += 360f;
        // For example, 350 comes out as −10, while 180 and −180 both stay as they are.
        return angle;
    }

    /// <summary>The beam's local Z angle that keeps it nearly level at the pivot's swing angle.</summary>
    public static float BeamAngle(float swing, float maxIncline, float inclineThreshold)
    {
        // With maxIncline 5 and inclineThreshold 45, a swing of 0 gives 0, 45 gives −(45 − 5) =
        // −40, and −45 gives 40. Past the threshold the angle holds its end value. The threshold
        // is a divisor below, so it has to be above zero.
        float b = Math.Clamp(Normalize(swing), -inclineThreshold, inclineThreshold);
        float f = Math.Clamp((inclineThreshold + b) * 0.5f / inclineThreshold, 0f, 1f);
        return -(b - (2f * maxIncline * f - maxIncline));
    }

    protected override void Update()
    {
        if (pivot == null || ram == null) return;
        ram.localEulerAngles = new Vector3(0f, 0f, BeamAngle(pivot.localEulerAngles.Z, maxIncline, inclineThreshold));

        if (active && IsSlowDown())
        {
            // A swing that has died down goes through the same stopping phase as a second use.
            kick = false;
            active = false;
            stopping = true;
            kickReady = false;
            if (joint != null) targetJointLimits = joint.limits;
        }

        if (kick && joint != null)
        {
            float speed = joint.velocity;
            if (!kickReady)
            {
                // Negative hinge speed is the backward swing made by the push. Waiting for it
                // first keeps a positive reading just after the push from setting off the kick at
                // once.
                if (speed < 0f) kickReady = true;
            }
            else if (speed > 0f)
            {
                Kick();
                kick = false;
                kickReady = false;
            }
        }

        FillRope(rope1, ropePoints1, ref points1);
        FillRope(rope2, ropePoints2, ref points2);

        if (stopping && joint != null)
        {
            if (targetJointLimits.max <= 0.01f)
            {
                // Narrowing is over; the hinge gets its free range back, so the next push is not
                // held by closed limits.
                stopping = false;
                NoLimits();
            }
            else
            {
                // At 0.02 s a frame t is 0.2, so a limit of 30 goes to 24, then 19.2. The clamp to
                // 1 keeps a long frame from carrying the limits past zero.
                float t = Math.Clamp(10f * Time.deltaTime, 0f, 1f);
                targetJointLimits.min += (0f - targetJointLimits.min) * t;
                targetJointLimits.max += (0f - targetJointLimits.max) * t;
                joint.limits = targetJointLimits;
            }
        }
    }

    static void FillRope(LineRenderer? line, List<Transform> points, ref Vector3[] buffer)
    {
        if (line == null) return;
        if (buffer.Length != points.Count) buffer = new Vector3[points.Count];
        // A missing point is drawn at the world origin, so the remaining points keep their
        // indexes.
        for (int i = 0; i < points.Count; i++) buffer[i] = points[i] != null ? points[i].position : Vector3.Zero;
        line.positionCount = points.Count;
        line.SetPositions(buffer);
    }
}
