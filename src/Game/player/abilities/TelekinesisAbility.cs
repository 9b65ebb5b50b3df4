/*
 * Holds one building part on a spring in front of the camera. Update reads the buttons: a press
 * raycasts through TryStart, and StartOn records the part, detaches it and turns off its
 * collisions with the player. FixedUpdate then pulls it toward an anchor parented to the camera.
 * Every ending, whether by button, distance, mode change, entering a car, the shredder or
 * destruction of the part, goes through Release, which undoes what StartOn did to collisions and
 * state. currentObject says what is held, while IsTelekinesisActive tells listeners when that
 * changes.
 */
using CrossPlatformInput;
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Subscription;

/// <summary>
/// Grabs a building part at a distance with "Telekinesis", floats it at a point ahead of the camera, puts it down
/// with the same button or throws it with "Drop".
/// </summary>
public class TelekinesisAbility : Behaviour
{
    public const string AnchorName = "TelekinesisAnchor";

    public float maxDistance = 15f;
    /// <summary>
    /// Distance of the anchor ahead of the camera. Keep it below maxDistance, or a part that
    /// reaches the anchor is released by the range check in Update.
    /// </summary>
    public float desiredDistance = 10f;
    public float forceMultiplier = 10f;
    public float throwForce = 5f;
    /// <summary>Velocity damping per sixtieth of a second.</summary>
    public float amplitudeCoefficient = 0.95f;
    public EngineEvent<bool> onStateChanged = new();
    public AudioClip? telekinesisStart, telekinesisEnd;
    public AudioSource? loopSource;
    public Engine.Camera? mainCamera;
    /// <summary>
    /// Created in Start as a child of the camera; while it is null FixedUpdate applies no pull.
    /// </summary>
    public Transform? anchor;
    public GameObject? telekinesisDevice;
    public BuildingPart? currentObject;
    public RigidbodyCharacter? character;
    /// <summary>
    /// Colliders whose contact with the player's capsule is switched off; RestorePlayerCollisions
    /// switches them back on and empties the list.
    /// </summary>
    public List<Collider> ignoredByPlayer = new();
    bool isTelekinesisActive;
    TelekinesisItemOverride? telekinesisItemOverride;
    Action<bool>? onStateChangedEvent;
    readonly Subscriptions subscriptions = new();

    readonly Action<BuildingMenu.Mode> modeChanged;
    readonly Action<BuildingPart> partDestroying;
    readonly List<Collider> colliderScratch = new();
    /// <summary>
    /// The menu and manager that Start subscribed to are remembered, so OnDestroy unsubscribes from
    /// those same objects.
    /// </summary>
    BuildingMenu? modeSource;
    BuildingManager? destroySource;

    public TelekinesisAbility()
    {
        // A change to any mode puts the part down without a throw.
        modeChanged = _ => Release(false);
        partDestroying = part =>
        {
            // The manager reports other parts as well, so only the destruction of the held one
            // ends the hold.
            if (currentObject != null && ReferenceEquals(part, currentObject)) Release(false);
        };
    }

    public float MaxDistance => maxDistance;
    public float DesiredDistance => desiredDistance;
    public Engine.Camera? MainCamera => mainCamera;
    public BuildingPart? CurrentlyInteracting => currentObject;

    public bool IsTelekinesisActive
    {
        get => isTelekinesisActive;
        set
        {
            // Setting the same value again notifies nobody. The field changes before the events
            // run, so a listener that reads the property sees the new state.
            if (isTelekinesisActive == value) return;
            isTelekinesisActive = value;
            onStateChanged.Invoke(value);
            onStateChangedEvent?.Invoke(value);
        }
    }

    public event Action<bool>? OnStateChangedEvent
    {
        add => onStateChangedEvent += value;
        remove => onStateChangedEvent -= value;
    }

    protected override void Start()
    {
        if (mainCamera == null) mainCamera = Keldra.Core.MainCamera.Camera;
        if (mainCamera != null)
        {
            var go = new GameObject(AnchorName);
            // The local pose is kept, so the offset set next is measured along the camera's own
            // forward axis and follows its turns.
            go.transform.SetParent(mainCamera.transform, false);
            go.transform.localPosition = new Vector3(0f, 0f, desiredDistance);
            anchor = go.transform;
        }
        character = GetComponent<RigidbodyCharacter>() ?? FindFirstObjectByType<RigidbodyCharacter>();
        subscriptions.Add(EventBus.Subscribe<OnCarEnter>(Drop));
        subscriptions.Add(EventBus.Subscribe<OnShredderTakeItem>(e =>
        {
            if (currentObject != null && ReferenceEquals(e.BuildingPart, currentObject)) Release(false);
        }));
        modeSource = BuildingMenu.Instance;
        modeSource?.onModeChanged.AddListener(modeChanged);
        destroySource = BuildingManager.Instance;
        destroySource?.OnPrepareDestroyingBuildingPartEvent.AddListener(partDestroying);
    }

    protected override void OnDestroy()
    {
        subscriptions.UnsubscribeAll();
        // While the application quits, only the bus subscriptions are removed; the menu and the
        // manager are left alone.
        if (QuitingManager.quiting) return;
        if (modeSource != null) modeSource.onModeChanged.RemoveListener(modeChanged);
        if (destroySource != null) destroySource.OnPrepareDestroyingBuildingPartEvent.RemoveListener(partDestroying);
    }

    /// <summary>Release without throwing.</summary>
    public void Drop() => Release(false);

    /// <summary>Release with the throw.</summary>
    public void EndTelekinesis() => Release(true);

    protected override void Update()
    {
        if (InputManager.GetButtonDown("Telekinesis"))
        {
            // If the held part vanished without a Release, the flag may still be true. Clearing it
            // lets this same press start a new grab rather than being spent on a release.
            if (currentObject == null) IsTelekinesisActive = false;
            if (IsTelekinesisActive) Release(false);
            else TryStart();
        }
        if (InputManager.GetButtonDown("Drop")) Release(true);
        // Measured from the camera to the part, not to the anchor. With the defaults the anchor
        // sits 10 away and the limit is 15, so a part stuck behind something is let go once the
        // player moves far enough off.
        if (currentObject != null && mainCamera != null
            && Vector3.Distance(currentObject.transform.position, mainCamera.transform.position) > maxDistance)
            Release(false);
    }

    // The pull and the damping act per physics step, so the hold does not depend on the frame rate.
    protected override void FixedUpdate()
    {
        if (!IsTelekinesisActive || currentObject == null || anchor == null) return;
        var body = currentObject.GetComponent<Rigidbody>();
        if (body == null) return;
        var ovr = telekinesisItemOverride;
        var a = anchor.position;
        // An override may name its own hold point and strength; otherwise the part's origin is
        // pulled with forceMultiplier.
        var p = ovr != null && ovr.AnchorPosition != null ? ovr.AnchorPosition.position : currentObject.transform.position;
        float k = ovr != null ? ovr.OverrideStrength : forceMultiplier;
        // The force grows with distance like a spring: 2 units from the anchor at strength 10
        // gives a force of 20.
        body.AddForce((a - p) * k, ForceMode.Force);
        // Without damping the part would swing around the anchor. At a step of 0.02 seconds the
        // exponent is 1.2, so 0.95 becomes a factor of about 0.94; at 1/60 second it is exactly
        // 0.95, and a full second damps the same either way.
        body.velocity *= MathF.Pow(amplitudeCoefficient, Time.fixedDeltaTime * 60f);
    }

    void TryStart()
    {
        if (mainCamera == null) return;
        var cam = mainCamera.transform;
        if (!Physics.Raycast(cam.position, cam.forward, out var hit, maxDistance, Physics.DefaultRaycastLayers)) return;
        var part = FindTarget(hit.collider, out var ovr, out _);
        // CanGrab looks the target up again from the collider, because its answer also depends on
        // whether the part was hit directly.
        if (part == null || !CanGrab(hit.collider)) return;
        StartOn(part, ovr);
    }

    /// <summary>
    /// The building part a hit collider stands for: its own part, else the nearest part among its parents, with that
    /// part's override; <paramref name="ownPart"/> tells which.
    /// </summary>
    public static BuildingPart? FindTarget(Collider? hit, out TelekinesisItemOverride? ovr, out bool ownPart)
    {
        ovr = null;
        ownPart = false;
        if (hit == null) return null;
        var part = hit.GetComponent<BuildingPart>();
        if (part != null) ownPart = true;
        else
        {
            // The collider's own object was just checked, so the search starts one level up; a
            // collider without a parent yields null.
            var parent = hit.transform.parent;
            part = parent != null ? parent.GetComponentInParent<BuildingPart>() : null;
        }
        if (part != null) ovr = part.GetComponent<TelekinesisItemOverride>();
        return part;
    }

    /// <summary>
    /// Whether telekinesis may take what the collider stands for: not a mounted part hit directly, not a device in
    /// someone's hands, not an immovable part. The button shows the same answer.
    /// </summary>
    public static bool CanGrab(Collider? hit) => Qualify(hit) == QualifyResult.Movable;

    public enum QualifyResult
    {
        /// <summary>
        /// Covers both no part at all and a part that is mounted or held; Immovable is kept apart
        /// so callers can tell that case.
        /// </summary>
        None = 0,
        Movable = 1,
        Immovable = 2,
    }

    public static QualifyResult Qualify(Collider? hit)
    {
        var part = FindTarget(hit, out _, out bool own);
        if (part == null) return QualifyResult.None;
        // The mounted test applies only if the collider sits on the part's own object; a hit on a
        // child collider skips it.
        if (own && part.GetComponent<Mountable>() is { isMounted: true }) return QualifyResult.None;
        if (part.GetComponent<DeviceInteractionInterface>() is { } device && device.holder != null) return QualifyResult.None;
        return part.m_GeneralSettings.m_Immovable ? QualifyResult.Immovable : QualifyResult.Movable;
    }

    void StartOn(BuildingPart part, TelekinesisItemOverride? ovr)
    {
        if (telekinesisStart != null) SFXPlayer.Instance?.Play(telekinesisStart);
        loopSource?.Play();
        currentObject = part;
        telekinesisItemOverride = ovr;
        // Detached with its world pose kept, so the part does not jump when it leaves its parent.
        part.transform.SetParent(null, true);
        part.StartTelekinesis();
        IgnorePlayerCollisions(part);
        // Set after currentObject and the override, so listeners notified here already find the
        // held part.
        IsTelekinesisActive = true;
        Analytics.SendEntry(Analytics.telekinesisPickup, "/");
    }

    /// <summary>
    /// May be called with nothing held: it then only restores collisions and stops the loop sound,
    /// with no events, analytics or end sound.
    /// </summary>
    void Release(bool doThrow)
    {
        RestorePlayerCollisions();
        var part = currentObject;
        if (part != null)
        {
            part.EndTelekinesis();
            var body = part.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.useGravity = true;
                // An impulse divides by mass: throwForce 5 on a body of mass 2 adds 2.5 units per
                // second along the view.
                if (doThrow && mainCamera != null) body.AddForce(mainCamera.transform.forward * throwForce, ForceMode.Impulse);
            }
            // Cleared before the end event is dispatched, so a handler that calls Drop finds
            // nothing held and does not release twice. IsTelekinesisActive is still true during
            // that dispatch.
            currentObject = null;
            telekinesisItemOverride = null;
            EventBus.Dispatch(new OnTelekinesisEndEvent());
            Analytics.SendEntry(Analytics.telekinesisPut, "/");
            IsTelekinesisActive = false;
            if (telekinesisEnd != null) SFXPlayer.Instance?.Play(telekinesisEnd);
        }
        loopSource?.Stop();
    }

    void IgnorePlayerCollisions(BuildingPart part)
    {
        // Leftovers from an earlier hold are restored first, so the list describes just the
        // current part.
        RestorePlayerCollisions();
        var capsule = character != null ? character.capsule : null;
        if (capsule == null || !capsule.enabled) return;
        colliderScratch.Clear();
        part.gameObject.GetComponentsInChildren(false, colliderScratch);
        foreach (var c in colliderScratch)
        {
            // Disabled colliders and triggers do not push the player, so they are neither ignored
            // nor remembered.
            if (!c.enabled || c.isTrigger) continue;
            Physics.IgnoreCollision(c, capsule, true);
            ignoredByPlayer.Add(c);
        }
        colliderScratch.Clear();
    }

    void RestorePlayerCollisions()
    {
        var capsule = character != null ? character.capsule : null;
        if (capsule != null && capsule.enabled)
            foreach (var c in ignoredByPlayer)
                if (c != null && c.enabled) Physics.IgnoreCollision(c, capsule, false);
        ignoredByPlayer.Clear();
    }
}
