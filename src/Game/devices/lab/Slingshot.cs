/*
 * Runs one shot as a routine over several frames, while the frame and physics updates keep pouch,
 * band and dots in step with it. Activate leads to Shoot, which starts ShotRoutine; that snaps the
 * pouch forward, lets go of the mounted item, gives both the launch velocity and, with autoLoad,
 * brings the pouch back and calls Lock. The flags locked and shooting are shared by all these
 * paths and decide whether Update, the physics step or the routine moves the pouch. Mounting and
 * unmounting run beside this through the slot's events: they switch collisions, raise seat limits
 * and throw riders off. Start must have run first, since it records the pouch's rest place and the
 * colliders the other methods use.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweening;
using Keldra.Core;

/// <summary>
/// A slingshot: a pouch on an elastic band with a mount slot. Activated, the pouch snaps forward and launches the
/// mounted item at <see cref="shotForce"/>, switches on what is mounted on it and throws seated riders off a moment
/// later. While the player stands near, a dotted trajectory shows where the shot will land.
/// </summary>
public class Slingshot : Behaviour, IActivatable, IActiveStateProvider
{
    const float PullDamping = 0.95f;
    /// <summary>
    /// The snap loop in ShotRoutine multiplies the time left by 4, the inverse of this value, so
    /// the two must change together.
    /// </summary>
    const float SnapTime = 0.25f;
    const float ReloadWait = 2f;
    const float ReturnTime = 1f;
    const float MountedBrakeLimit = 10000f;
    const float RecoverTime = 2f;
    const float LeverAngle = 30f;
    const float LeverTime = 0.35f;
    public const float Gravity = 9.81f;
    public const float PointSpacing = 1f;
    public const float MaxDistance = 100f;
    public const int MaxPoints = 1000;
    public const float MinSpeed = 0.1f;
    const float MarkerLift = 0.25f;

    /// <summary>
    /// Used as a speed, not a force: it multiplies the unit shot direction and is written straight
    /// into the velocities, so the mass of the item plays no part. SlingshotPowerSwitcher
    /// overwrites it with its current setting.
    /// </summary>
    public float shotForce = 5f;
    public Transform? lever;
    public Transform? mountPoint1;
    public Transform? mountPoint2;
    public Transform? fasteningPoint1;
    public Transform? fasteningPoint2;
    public Transform? fastening;
    public Transform? attracktPoint;
    public Rigidbody? fasteningRB;
    public Transform? predictionVisibilityPoint;
    public float predictionVisibilityRadius = 6f;
    public bool trackVisibilityRadius;
    public Transform? _activatePoint;
    /// <summary>
    /// Pull per unit of stretch beyond length, applied in FixedUpdate while the pouch is loose.
    /// </summary>
    public float force = 1f;
    public float length = 1f;
    public LineRenderer? line;
    public GameObject? shotPredictionLine;
    public GameObject? predictionSegment;
    public GameObject? predictionHitPoint;
    /// <summary>
    /// Pool of trajectory dots: Segment adds to it on demand, and dots not needed in a frame are
    /// switched off and kept for reuse.
    /// </summary>
    public List<GameObject> segments = new();
    public List<Vector3> points = new();
    public ParticleSystem? vfx;
    public MountSlot? slot;
    public AudioClip? shoot;
    public AudioClip? reload;
    public IgnoreCollisionSettings ignoreCollisions = new();
    public Quaternion fasteningRotation = Quaternion.Identity;
    /// <summary>
    /// Where Update holds the loaded pouch, in local space. Lock rewrites it, whereas
    /// originalFasteningPosition keeps the rest place from Start, on which the shot direction and
    /// the reload depend.
    /// </summary>
    public Vector3 fasteningPosition;
    public Vector3 originalFasteningPosition;
    public bool shooting;
    public Transform? cameraTransform;
    public bool autoLoad = true;
    /// <summary>
    /// Together with shooting this gives the state: locked and not shooting is ready, locked and
    /// shooting is the snap forward, unlocked and shooting is flight and return, unlocked and not
    /// shooting is spent until Lock is called.
    /// </summary>
    public bool locked = true;
    public List<SitdownInterface> seats = new();
    /// <summary>
    /// The brake limit each seat had before mounting, kept so that OnUnmount can hand it to
    /// ReleaseRoutine.
    /// </summary>
    public Dictionary<SitdownInterface, float> seatsForces = new();
    public Collider[] myColliders = Array.Empty<Collider>();
    public Sequence? leverAnimation;
    public float unpinDelay = 0.45f;
    public Vector3 direction;

    event Action<IActivatable>? onActivate;
    public event Action<IActivatable>? OnActivate
    {
        add => onActivate += value;
        remove => onActivate -= value;
    }

    /// <summary>
    /// Stays true through the reload as well, not just while the pouch flies, because the routine
    /// clears shooting last.
    /// </summary>
    public bool IsActive => shooting;
    public Transform? activatePoint => _activatePoint;

    BuildingPart? part;
    readonly List<Vector3> trajectory = new();
    readonly Vector3[] bandPoints = new Vector3[4];

    protected override void Start()
    {
        part = GetComponent<BuildingPart>();
        if (part != null)
        {
            trackVisibilityRadius = part.m_State == BuildingPart.StateType.PLACED;
            part.OnChangedStateEvent.AddListener(OnPartState);
            if (shotPredictionLine != null) shotPredictionLine.SetActive(trackVisibilityRadius);
        }
        if (fastening != null)
        {
            fasteningRotation = fastening.localRotation;
            fasteningPosition = fastening.localPosition;
            originalFasteningPosition = fastening.localPosition;
        }
        ignoreCollisions.Ignore(true);
        // Taken once, inactive colliders included. Mounting, unmounting and sitting down all pair
        // against this list, so a collider added to the slingshot later is not covered.
        myColliders = GetComponentsInChildren<Collider>(true);
        cameraTransform = Camera.main != null ? Camera.main.transform : null;
        if (slot != null)
        {
            slot.onMount.AddListener(OnMount);
            slot.onUnmount.AddListener(OnUnmount);
        }
        if (lever != null)
        {
            leverAnimation = Tween.Sequence();
            leverAnimation.Append(lever.LocalRotateTo(new Vector3(LeverAngle, 0f, 0f), LeverTime).SetEase(Ease.Linear));
            leverAnimation.Append(lever.LocalRotateTo(Vector3.Zero, LeverTime).SetEase(Ease.Linear));
            // The sequence must outlive its first run, as LeverAnimation restarts the same one for
            // each shot; OnDestroy kills it. It is paused here so the lever stays still until
            // then.
            leverAnimation.SetAutoKill(false);
            leverAnimation.Pause();
        }
    }

    protected override void OnDestroy()
    {
        if (part != null) part.OnChangedStateEvent.RemoveListener(OnPartState);
        if (slot != null)
        {
            slot.onMount.RemoveListener(OnMount);
            slot.onUnmount.RemoveListener(OnUnmount);
        }
        leverAnimation?.Kill();
        leverAnimation = null;
    }

    void OnPartState(BuildingPart.StateType state) => trackVisibilityRadius = state == BuildingPart.StateType.PLACED;

    public void Activate()
    {
        // Raised on every call, even when Shoot then refuses; onActivate fires only once a shot
        // really begins.
        EventsManager<GameActions>.Trigger<IActivatable>(GameActions.Activated, this);
        Shoot();
    }

    /// <summary>
    /// A running shot cannot be called off; it ends by itself in ShotRoutine.
    /// </summary>
    public void Deactivate() { }

    /// <summary>Starts a shot when the pouch is loaded and no shot runs.</summary>
    public void Shoot()
    {
        if (!locked || shooting) return;
        AbstractSingleton<SFXPlayer>.Instance?.Play(shoot);
        StartRoutine(ShotRoutine());
        LeverAnimation();
    }

    /// <summary>Loads the pouch where it is now.</summary>
    public void Lock()
    {
        locked = true;
        if (fasteningRB != null) fasteningRB.isKinematic = true;
        // Without this, Update would pull the pouch back to the place it was last loaded at.
        if (fastening != null) fasteningPosition = fastening.localPosition;
    }

    public void LeverAnimation() => leverAnimation?.Restart();

    /// <summary>The direction the pouch flies in: from its rest place through the attraction point.</summary>
    public Vector3 ShotDirection()
    {
        if (attracktPoint == null || fastening == null) return Vector3.Zero;
        // Measured from the rest place and not from the pouch, so pulling the pouch back or moving
        // it in a shot changes neither the aim nor the predicted path.
        var rest = fastening.parent != null ? fastening.parent.TransformPoint(originalFasteningPosition) : originalFasteningPosition;
        var d = attracktPoint.position - rest;
        // Coinciding points give a zero direction, since normalizing a zero vector would yield
        // NaN.
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    IEnumerator ShotRoutine()
    {
        shooting = true;
        onActivate?.Invoke(this);
        direction = ShotDirection();
        var pouch = fastening!;
        var target = attracktPoint != null ? attracktPoint.position : pouch.position;
        var p0 = pouch.position;
        float t = SnapTime;
        while (t > 0f)
        {
            // The factor runs from 0 to 1 as t falls from 0.25 to 0: at t = 0.125 it is 0.5, half
            // way. The last frame may stop short, so the exact target is set after the loop.
            pouch.position = p0 + (target - p0) * Math.Clamp(1f - 4f * t, 0f, 1f);
            t -= Time.deltaTime;
            yield return null;
        }
        pouch.position = target;

        if (vfx != null)
        {
            vfx.gameObject.SetActive(true);
            vfx.Play();
        }
        // Read before Unmount, because the item is still needed afterwards for its body and its
        // activatable components.
        var item = slot != null ? slot.mountedItem : null;
        Rigidbody? projectile = null;
        if (item != null)
        {
            projectile = item.GetComponent<Rigidbody>() ?? item.GetComponentInChildren<ThrustImpactReceiver>()?.rb;
            // Detached with its world pose kept, so the item starts its flight from where the
            // pouch carried it.
            item.transform.SetParent(null, true);
            item.Unmount();
            foreach (var a in item.GetComponents<IActivatable>())
                if (!a.IsActive) a.Activate();
        }

        // Must be cleared before the body is set loose: while locked is true, FixedUpdate makes
        // the pouch kinematic again and the launch would be lost.
        locked = false;
        var velocity = shotForce * direction;
        if (fasteningRB != null)
        {
            fasteningRB.isKinematic = false;
            fasteningRB.velocity = velocity;
        }
        if (projectile != null)
        {
            projectile.isKinematic = false;
            projectile.velocity = velocity;
        }

        // A body physics has not moved yet is carried along by hand until it is.
        var mark = pouch.position;
        yield return null;
        // Exact equality is meant: the loop goes on only while nothing but this routine has moved
        // the pouch since the last frame, and ends at the first change from elsewhere.
        while (pouch.position == mark)
        {
            pouch.position += velocity * Time.deltaTime;
            if (projectile != null) projectile.transform.position += velocity * Time.deltaTime;
            mark = pouch.position;
            yield return null;
        }

        if (!autoLoad)
        {
            // The pouch stays unlocked here, so Shoot refuses until something calls Lock.
            shooting = false;
            yield break;
        }
        yield return new WaitForSeconds(ReloadWait);
        if (fasteningRB != null) fasteningRB.isKinematic = true;
        AbstractSingleton<SFXPlayer>.Instance?.Play(reload);
        t = 0f;
        while (t < ReturnTime)
        {
            // Each frame closes the fraction t of the gap still left, not of the whole way:
            // nothing at t = 0, half of the rest at t = 0.5. The pouch thus starts gently and is
            // almost home when the loop ends.
            pouch.localPosition += (originalFasteningPosition - pouch.localPosition) * Math.Clamp(t, 0f, 1f);
            t += Time.deltaTime;
            yield return null;
        }
        // Lock comes before shooting is cleared, so that Update finds a fresh fasteningPosition
        // when it takes the pouch over again.
        Lock();
        shooting = false;
    }

    protected override void Update()
    {
        if (line != null && mountPoint1 != null && fasteningPoint1 != null && fasteningPoint2 != null && mountPoint2 != null)
        {
            bandPoints[0] = mountPoint1.position;
            bandPoints[1] = fasteningPoint1.position;
            bandPoints[2] = fasteningPoint2.position;
            bandPoints[3] = mountPoint2.position;
            points.Clear();
            points.AddRange(bandPoints);
            line.SetPositions(bandPoints);
        }
        if (fastening != null)
        {
            fastening.localRotation = fasteningRotation;
            // Left alone during a shot and while unlocked, when the routine or physics moves the
            // pouch.
            if (locked && !shooting) fastening.localPosition = fasteningPosition;
        }
        ShowTrajectory();
    }

    protected override void FixedUpdate()
    {
        if (fasteningRB == null || fastening == null) return;
        if (!locked)
        {
            if (attracktPoint == null) return;
            var d = attracktPoint.position - fastening.position;
            float distance = d.Length();
            // The band only pulls, and only beyond its slack length: with length 1 and force 1, a
            // distance of 3 gives a pull of 2, and a distance of 0.5 gives none. The tiny lower
            // bound avoids dividing by zero.
            if (distance > 1e-6f) fasteningRB.AddForce(d / distance * MathF.Max(distance - length, 0f) * force);
            // Applied per physics step, so changing the step rate changes how fast the swing dies
            // down.
            fasteningRB.velocity *= PullDamping;
        }
        else if (!fasteningRB.isKinematic) fasteningRB.isKinematic = true;
    }

    /// <summary>Whether the trajectory shows now: always for a slingshot that is no placed part, else near it and between shots.</summary>
    public bool TrajectoryVisible()
    {
        if (!trackVisibilityRadius) return true;
        if (shooting) return false;
        if (cameraTransform == null) cameraTransform = Camera.main != null ? Camera.main.transform : null;
        if (cameraTransform == null || predictionVisibilityPoint == null) return false;
        var d = cameraTransform.position - predictionVisibilityPoint.position;
        // Height is ignored: with radius 6, a camera 3 and 4 units away along X and Z gives 25
        // against 36 and sees the path from any height.
        return d.X * d.X + d.Z * d.Z <= predictionVisibilityRadius * predictionVisibilityRadius;
    }

    void ShowTrajectory()
    {
        if (!TrajectoryVisible() || attracktPoint == null)
        {
            HideTrajectory(0);
            return;
        }
        var start = attracktPoint.position;
        var v0 = ShotDirection() * shotForce;
        CalculateTrajectory(start, v0, PointSpacing, MaxDistance, Gravity, MaxPoints, out var hitPoint, trajectory, out var hitNormal);
        if (trajectory.Count <= 1)
        {
            HideTrajectory(0);
            return;
        }
        int shown = 0;
        // Skips the first point, which is the launch place, and the last, which the hit marker
        // takes: five points give three dots.
        for (int i = 1; i < trajectory.Count - 1; i++)
        {
            var dot = Segment(shown);
            if (dot == null) break;
            var at = trajectory[i];
            var look = at - trajectory[i - 1];
            dot.transform.position = at;
            if (look.LengthSquared() > 1e-12f) dot.transform.rotation = QuaternionUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            if (!dot.activeSelf) dot.SetActive(true);
            shown++;
        }
        // Switches off dots left over from a longer path in an earlier frame.
        HideSegments(shown);
        if (predictionHitPoint != null)
        {
            var marker = predictionHitPoint.transform;
            marker.position = hitPoint;
            // The marker faces into the surface. On nearly level ground that direction is almost
            // parallel to Y, which cannot serve as the up vector, so Z is used instead.
            marker.rotation = QuaternionUtil.LookRotation(-hitNormal, Math.Abs(hitNormal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            // Moves back out along the normal, so the marker floats 0.25 above the surface.
            marker.position -= marker.forward * MarkerLift;
            if (!predictionHitPoint.activeSelf) predictionHitPoint.SetActive(true);
        }
    }

    GameObject? Segment(int i)
    {
        while (segments.Count <= i)
        {
            // Without a template or a parent no dot can be made; the caller then stops and shows
            // only the dots it has.
            if (predictionSegment == null || shotPredictionLine == null) return null;
            var dot = Instantiate(predictionSegment, shotPredictionLine.transform);
            segments.Add(dot);
        }
        return segments[i];
    }

    void HideTrajectory(int keep)
    {
        HideSegments(keep);
        if (predictionHitPoint != null && predictionHitPoint.activeSelf) predictionHitPoint.SetActive(false);
    }

    void HideSegments(int from)
    {
        for (int i = from; i < segments.Count; i++)
            if (segments[i] != null && segments[i].activeSelf) segments[i].SetActive(false);
    }

    /// <summary>
    /// Steps a throw under gravity from the start point, a line cast per step, keeping points at least
    /// <paramref name="pointSpacing"/> apart; false only for a launch speed below 0.1.
    /// </summary>
    public static bool CalculateTrajectory(Vector3 startPoint, Vector3 initialVelocity, float pointSpacing, float maxDistance, float gravity, int maxPoints,
        out Vector3 hitPoint, List<Vector3> points, out Vector3 hitNormal)
    {
        points.Clear();
        points.Add(startPoint);
        hitPoint = startPoint;
        hitNormal = Vector3.UnitY;
        float speed = initialVelocity.Length();
        if (speed < MinSpeed) return false;
        hitPoint = startPoint + initialVelocity / speed * maxDistance;
        // A step covers a tenth of the spacing at launch speed: spacing 1 and speed 5 give 0.02
        // seconds and about 0.1 units. Steps lengthen as the fall gains speed.
        float dt = pointSpacing * 0.1f / speed;
        var v = initialVelocity;
        var current = startPoint;
        var fall = new Vector3(0f, -gravity, 0f) * dt;
        float spacing2 = pointSpacing * pointSpacing, max2 = maxDistance * maxDistance;
        // The cap counts steps, not kept points, so it bounds the line casts made per call.
        for (int i = 0; i < maxPoints; i++)
        {
            v += fall;
            var next = current + v * dt;
            // Trigger volumes are no ground to land on.
            if (Physics.Linecast(current, next, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                hitPoint = hit.point;
                hitNormal = hit.normal;
                points.Add(hit.point);
                return true;
            }
            // Compared with the last kept point, not the last step, so several short steps pass
            // before a point is added.
            if (Vector3.DistanceSquared(next, points[^1]) >= spacing2) points.Add(next);
            if (Vector3.DistanceSquared(next, startPoint) > max2) break;
            current = next;
        }
        // Nothing was hit: the path ends at the last kept point and the normal stays straight up.
        hitPoint = points[^1];
        return true;
    }

    protected virtual void OnMount(Mountable item)
    {
        var own = item.GetComponentsInChildren<Collider>(true);
        foreach (var a in own)
            foreach (var b in myColliders)
                if (a != null && b != null) Physics.IgnoreCollision(a, b, true);
        foreach (var seat in item.GetComponentsInChildren<SitdownInterface>(true))
        {
            // A seat already known is skipped; otherwise its raised limit would be remembered as
            // its own and the listeners would be added twice.
            if (seats.Contains(seat)) continue;
            seats.Add(seat);
            seatsForces[seat] = seat.brakeForce;
            seat.onSitDown.AddListener(OnSitDown);
            seat.onStandUp.AddListener(OnStandUp);
            // Raised so the joint holds through the launch; ReleaseRoutine puts the limit back.
            seat.brakeForce = MountedBrakeLimit;
            seat.brakeTorque = MountedBrakeLimit;
        }
    }

    void OnSitDown(ISitter sitter) => SetSitterCollisions(sitter, true);

    void OnStandUp(ISitter sitter) => SetSitterCollisions(sitter, false);

    void SetSitterCollisions(ISitter? sitter, bool ignore)
    {
        if (sitter == null || sitter.sitter == null) return;
        var theirs = sitter.sitter.GetComponentsInChildren<Collider>(true);
        foreach (var a in theirs)
            foreach (var b in myColliders)
                if (a != null && b != null) Physics.IgnoreCollision(a, b, ignore);
    }

    protected virtual void OnUnmount(Mountable item)
    {
        var own = item.GetComponentsInChildren<Collider>(true);
        foreach (var a in own)
            foreach (var b in myColliders)
                if (a != null && b != null) Physics.IgnoreCollision(a, b, false);
        foreach (var seat in item.GetComponentsInChildren<SitdownInterface>(true))
        {
            seat.onSitDown.RemoveListener(OnSitDown);
            seat.onStandUp.RemoveListener(OnStandUp);
            float limit = seat.brakeForce;
            if (seatsForces.TryGetValue(seat, out var remembered))
            {
                limit = remembered;
                seatsForces.Remove(seat);
                seats.Remove(seat);
            }
            // The present sitter is passed along so the routine can tell them from anyone who sits
            // down during the delay.
            StartRoutine(ReleaseRoutine(seat, seat.sitter, limit));
        }
    }

    IEnumerator ReleaseRoutine(SitdownInterface seat, ISitter? sitter, float limit)
    {
        // The seat keeps its raised limits during this wait, so the rider travels with the item
        // first.
        yield return new WaitForSeconds(unpinDelay);
        var ragdoll = sitter is TB_SitDown sitDown ? sitDown.ragdoll : null;
        if (ragdoll != null) ragdoll.Kill();
        yield return null;
        if (seat)
        {
            // Only whoever sat there at the launch is thrown off, not someone who sat down since.
            if (sitter != null && ReferenceEquals(seat.sitter, sitter))
            {
                sitter.ForceStandUp();
                // The seat's stand-up no longer reaches us after the unmount, so the sitter gets the frame back here.
                SetSitterCollisions(sitter, false);
                var seatBody = seat.GetComponentInParent<Rigidbody>();
                var body = sitter.sitter != null ? sitter.sitter.GetComponentInChildren<Rigidbody>() : null;
                // The rider leaves with the seat's speed and flies on instead of dropping where
                // the seat let go.
                if (seatBody != null && body != null) body.velocity = seatBody.velocity;
            }
            // The limits come back whether or not anyone still sat there.
            seat.brakeForce = limit;
            seat.brakeTorque = limit;
        }
        yield return new WaitForSeconds(RecoverTime);
        // Outside the seat check, so a rider whose seat was destroyed meanwhile still recovers.
        if (ragdoll != null) ragdoll.Resurrect();
    }
}
