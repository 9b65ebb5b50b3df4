/*
 * Runs a switchable device from wiring to shutdown. Start finds the neighbouring components, hooks
 * the pick-up and release events and moves the particle effects out of the exhausts. Activate then
 * either gives one pulse (Trigger mode) or starts a run, which Update counts down in life until
 * Deactivate ends it and refills life. Mounting, picking up and dropping each set
 * currentActivateMode and redirect where thrust goes, so the same call to Activate behaves
 * differently by place. The first exhaust's enable and disable events drive the effects.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Keldra.Core;
using Keldra.Interactions;
using CrossPlatformInput;

/// <summary>
/// Something that works when switched: it runs its exhausts for its life time, pulses its impulses for one physics
/// step and fires its launcher. How it answers depends on where it is: lying in the scene, mounted or in hands.
/// </summary>
public class Device : Behaviour, IActivatable
{
    public Transform? centerOfMass;
    public List<GameObject> exhausts = new();
    public List<ParticleSystem> vfxs = new();
    public List<ImpactPropagator> impulses = new();
    public Rigidbody? rigidbody;
    public ThrustImpactReceiver? thrustImpactReceiver;
    public ThrustImpactPropagator? thrustImpactPropagator;
    public DeviceProjectileHandler? deviceProjectileHandler;
    public ParticleSystem? effectAfterShoot;
    public AudioClip? shotClipSingle;
    public AudioSource? loopSource;
    public bool active;
    /// <summary>
    /// The body that takes thrust while the device is free. Start records it, and OnUnmounted puts
    /// it back after a slot has substituted its own.
    /// </summary>
    public Rigidbody? originalRb;
    /// <summary>
    /// Seconds left in the present run. Deactivate refills it, so a run cut short costs nothing
    /// from the next one.
    /// </summary>
    public float life;
    public float lifeTime = 5f;
    public ActivateMode activateMode = ActivateMode.Switch;
    public OverrideActivationMode overrideActivationMode = new();
    public DeviceInteractionInterface? carriableObject;
    public GameObject? Model;
    public ActivateMode currentActivateMode;
    public bool multiCollider;
    /// <summary>
    /// When false, life may fall below zero and the run goes on until something else calls
    /// Deactivate.
    /// </summary>
    public bool disableShooterIfExhaustOver = true;

    public event Action<IActivatable>? OnActivate;

    ComponentDisabler? buildingPartDisabler;

    public bool IsActive => active;
    public Transform? activatePoint => transform;
    public List<ImpactPropagator> Impulses => impulses;

    protected override void Start()
    {
        currentActivateMode = overrideActivationMode.activateModeFloor;
        deviceProjectileHandler = GetComponent<DeviceProjectileHandler>();
        deviceProjectileHandler?.OnStart(exhausts, impulses);
        if (thrustImpactReceiver != null)
        {
            if (thrustImpactReceiver.rb == null) thrustImpactReceiver.rb = GetComponent<Rigidbody>();
            var body = thrustImpactReceiver.rb;
            if (body != null)
            {
                body.maxAngularVelocity = 70f;
                body.maxLinearVelocity = 100f;
                // The marker's position is in world space while a body's centre of mass is in its
                // own space, hence the conversion.
                if (centerOfMass != null) body.centerOfMass = body.transform.InverseTransformPoint(centerOfMass.position);
            }
            originalRb = body;
        }
        life = lifeTime;
        carriableObject = GetComponent<DeviceInteractionInterface>();
        if (carriableObject != null)
        {
            carriableObject.onRelease.AddListener(DropDevice);
            carriableObject.onPickedUp.AddListener(OnPickedUp);
            if (GetComponent<BuildingPart>() is { } part)
            {
                buildingPartDisabler = null;
                // A disabler that already points at the part is reused, so a second one is added
                // only when there is none.
                foreach (var d in GetComponents<ComponentDisabler>())
                    if (d.component == part) buildingPartDisabler = d;
                if (buildingPartDisabler == null)
                {
                    buildingPartDisabler = gameObject.AddComponent<ComponentDisabler>();
                    buildingPartDisabler.component = part;
                }
                // The building part is switched off while the device is carried and back on when
                // it is released.
                carriableObject.onPickedUp.AddListener(_ => buildingPartDisabler.Disable());
                carriableObject.onRelease.AddListener(_ => buildingPartDisabler.Enable());
            }
        }
        if (exhausts.Count > 0 && exhausts[0] != null)
        {
            // Only the first exhaust is watched, which is enough because RunActivation and
            // Deactivate switch the whole list together.
            var tracker = exhausts[0].GetComponent<EnableTracker>();
            if (tracker == null)
            {
                tracker = exhausts[0].AddComponent<EnableTracker>();
                tracker.log = false;
            }
            tracker.onEnable += ExhaustsActivated;
            tracker.onDisable += ExhaustsDeactivated;
        }
        foreach (var exhaust in exhausts)
        {
            if (exhaust == null) continue;
            if (thrustImpactPropagator == null) thrustImpactPropagator = exhaust.GetComponent<ThrustImpactPropagator>();
            // The children are copied to a list first, because reparenting one while indexing
            // would shift the rest and skip some.
            var children = new List<Transform>();
            for (int i = 0; i < exhaust.transform.childCount; i++) children.Add(exhaust.transform.GetChild(i));
            foreach (var child in children)
            {
                var ps = child.GetComponent<ParticleSystem>();
                if (ps == null) continue;
                // As a sibling of the exhaust, the effect stays alive when the exhaust is switched
                // off, so its last particles can fade instead of vanishing.
                child.SetParent(exhaust.transform.parent, true);
                child.gameObject.SetActive(false);
                vfxs.Add(ps);
            }
        }
    }

    public void Activate()
    {
        if (ImpactPropagator.logThrust)
            LogThrust("Activate, режим " + currentActivateMode + ", life=" + life.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + ", выхлопов=" + exhausts.Count);
        if (currentActivateMode == ActivateMode.Trigger) TriggerActivation();
        else RunActivation();
        if (effectAfterShoot != null)
        {
            effectAfterShoot.gameObject.SetActive(true);
            effectAfterShoot.Play();
        }
        OnActivate?.Invoke(this);
    }

    /// <summary>
    /// Leaves active false, so Update never counts life down for it and IsActive does not report a
    /// run. The shot sound plays here only when there is a projectile handler, and
    /// useMasterSettingsForExhaust ends the method before the impulses are pulsed.
    /// </summary>
    void TriggerActivation()
    {
        if (deviceProjectileHandler != null)
        {
            PlayShot();
            deviceProjectileHandler.Activate();
            deviceProjectileHandler.Deactivate(false);
            if (deviceProjectileHandler.ProjectileMagazineSettings.useMasterSettingsForExhaust) return;
        }
        ImpulsePulse();
    }

    void RunActivation()
    {
        if (life <= 0f) return;
        deviceProjectileHandler?.Activate();
        if (loopSource != null) loopSource.Play();
        PlayShot();
        active = true;
        foreach (var exhaust in exhausts)
        {
            if (exhaust == null) continue;
            // Switching off first makes an exhaust that is already on go through disable and
            // enable again, so its effects restart. For one that is off this line changes nothing.
            exhaust.SetActive(false);
            exhaust.SetActive(true);
        }
        ImpulsePulse();
    }

    void PlayShot()
    {
        if (shotClipSingle != null) AbstractSingleton<SFXPlayer>.Instance?.Play(shotClipSingle, 1f);
    }

    void ImpulsePulse()
    {
        if (impulses.Count == 0) return;
        StartRoutine(Pulse());
    }

    /// <summary>
    /// The propagators stay on until the routine resumes after the next physics step, which gives
    /// them one step to act. Null entries are skipped.
    /// </summary>
    IEnumerator Pulse()
    {
        foreach (var p in impulses)
            if (p != null) p.gameObject.SetActive(true);
        yield return WaitForFixedUpdate.Instance;
        foreach (var p in impulses)
            if (p != null) p.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        deviceProjectileHandler?.OnUpdate();
        if (!active) return;
        if (currentActivateMode == ActivateMode.Hold && InputManager.GetButtonUp("Act")) Deactivate();
        // active is tested again because the Hold release above may just have ended the run and
        // refilled life, and this frame must not be taken off the new supply. Without exhausts
        // life is not spent, so such a run has no time limit.
        if (!active || exhausts.Count == 0) return;
        life -= Time.deltaTime;
        // With lifeTime 5 and frames of 0.02 s, life is used up after about 250 frames, and the
        // first frame that takes it below zero ends the run.
        if (life < 0f && disableShooterIfExhaustOver) Deactivate();
    }

    public void Deactivate()
    {
        active = false;
        if (loopSource != null) loopSource.Stop();
        foreach (var exhaust in exhausts)
            if (exhaust != null) exhaust.SetActive(false);
        life = lifeTime;
        deviceProjectileHandler?.Deactivate(true);
    }

    /// <summary>
    /// Hiding a held item deactivates its object and so comes through here, which ends a run in
    /// progress and refills life.
    /// </summary>
    protected override void OnDisable()
    {
        if (active) Deactivate();
        deviceProjectileHandler?.SetNewClipSize();
    }

    protected override void OnDestroy()
    {
        if (carriableObject == null) return;
        carriableObject.onRelease.RemoveListener(DropDevice);
        carriableObject.onPickedUp.RemoveListener(OnPickedUp);
    }

    void ExhaustsActivated()
    {
        // Without this, a restart within two seconds of a stop would have its effects hidden by
        // the call still pending from that stop.
        CancelInvoke(nameof(DeactivateVFXs));
        foreach (var ps in vfxs)
        {
            if (ps == null) continue;
            ps.gameObject.SetActive(true);
            ps.Play();
        }
    }

    void ExhaustsDeactivated()
    {
        // Stopping only the emission lets living particles play out; the objects are hidden two
        // seconds later, which cuts off any that last longer.
        foreach (var ps in vfxs)
            if (ps != null) ps.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        Invoke(nameof(DeactivateVFXs), 2f);
    }

    void DeactivateVFXs()
    {
        foreach (var ps in vfxs)
            if (ps != null) ps.gameObject.SetActive(false);
    }

    public void OnMounted(MountSlot slot)
    {
        if (thrustImpactReceiver != null && slot != null)
        {
            // A receiver offered by the slot takes precedence, and the slot's replacement body is
            // used only when there is none.
            if (slot.impactReceiver != null) thrustImpactReceiver.providedReceiver = slot.impactReceiver;
            else if (slot.replaceRb != null) thrustImpactReceiver.rb = slot.replaceRb;
            // Moves the device's centre of mass to that of the slot's body, expressed in the space
            // of the body the receiver now holds, so it must follow the choice above.
            if (slot.replaceRb != null && rigidbody != null && thrustImpactReceiver.rb != null)
                rigidbody.centerOfMass = thrustImpactReceiver.rb.transform.InverseTransformPoint(slot.replaceRb.worldCenterOfMass);
        }
        if (thrustImpactPropagator != null && slot != null) thrustImpactPropagator.SetModifiers(slot.forceModifier, slot.torqueModifier);
        if (ImpactPropagator.logThrust) LogThrust("OnMounted в слот " + (slot != null ? slot.name : "null"));
        currentActivateMode = overrideActivationMode.activateModeMountable;
    }

    public void OnMount() => currentActivateMode = overrideActivationMode.activateModeMountable;

    public void OnUnmounted(MountSlot? slot)
    {
        if (thrustImpactReceiver != null)
        {
            // The original body has to be back before the centre of mass is worked out below,
            // since that conversion uses the receiver's body. Without a marker the centre returns
            // to the body's origin.
            thrustImpactReceiver.rb = originalRb;
            thrustImpactReceiver.providedReceiver = null;
            if (rigidbody != null && thrustImpactReceiver.rb != null)
                rigidbody.centerOfMass = centerOfMass != null ? thrustImpactReceiver.rb.transform.InverseTransformPoint(centerOfMass.position) : Vector3.Zero;
        }
        thrustImpactPropagator?.SetModifiers(1f, 1f);
        if (ImpactPropagator.logThrust) LogThrust("OnUnmounted из слота " + (slot != null ? slot.name : "null"));
        DropDevice(null);
    }

    public void OnPickedUp(Carriable item)
    {
        // In hands the device's own activateMode applies, not one of the overrides.
        currentActivateMode = activateMode;
        // Exhaust thrust now pushes the carrier. If the holder has no thrust receiver, the
        // exhausts keep the one they had.
        if (item?.holder is Component holder && holder.GetComponent<ThrustImpactReceiver>() is { } receiver)
            SendThrustTo(receiver);
    }

    /// <summary>
    /// The item is not used, so OnUnmounted can pass null. Thrust returns to the device's own
    /// receiver.
    /// </summary>
    public void DropDevice(Carriable? item)
    {
        currentActivateMode = overrideActivationMode.activateModeFloor;
        SendThrustTo(thrustImpactReceiver);
    }

    void SendThrustTo(ImpactReceiver? receiver)
    {
        foreach (var exhaust in exhausts)
            if (exhaust != null && exhaust.GetComponent<ThrustImpactPropagator>() is { } thrust) thrust.receiver = receiver;
    }

    void LogThrust(string stage)
    {
        if (thrustImpactReceiver == null)
        {
            EngineLog.Log("[Тяга] " + name + " / " + stage + ": thrustImpactReceiver не назначен", this);
            return;
        }
        var mountable = GetComponent<Mountable>();
        var mount = mountable == null ? "без Mountable" : mountable.currentSlot != null ? "в слоте " + mountable.currentSlot.name : "НЕ в слоте";
        var provided = thrustImpactReceiver.providedReceiver;
        // A provided thrust receiver's body is reported ahead of the device's own; another kind of
        // receiver falls back to the own one.
        var forced = provided is ThrustImpactReceiver forward ? forward.rb : thrustImpactReceiver.rb;
        EngineLog.Log("[Тяга] " + name + " / " + stage + ": " + mount + ", providedReceiver=" + (provided != null ? provided.name : "нет")
            + ", силу получит " + ImpactPropagator.Describe(forced) + ", своё тело " + ImpactPropagator.Describe(rigidbody), this);
    }

    // Assembly operations.
    public void SetActivationMode(ActivateMode mode, OverrideActivationMode overrideMode)
    {
        // The new modes take effect at the next Start, pick-up, mount or drop, because
        // currentActivateMode is left as it is.
        activateMode = mode;
        overrideActivationMode = overrideMode;
    }

    public void AddCenterOfMass(Transform t) => centerOfMass = t;
    public void AddRigidbody(Rigidbody rb) => rigidbody = rb;
    public void AddThrustImpactReceiver(ThrustImpactReceiver r) => thrustImpactReceiver = r;
    /// <summary>
    /// Replaces the list and keeps the caller's own instance. Start hooks the tracker and detaches
    /// effects for the list it finds, so the exhausts should be set before it runs.
    /// </summary>
    public void AddExhaust(List<GameObject> list) => exhausts = list;
    public void AddImpulse(List<ImpactPropagator> list) => impulses = list;
    public void AddRecoil(RecoilImpactPropagator p) => impulses.Add(p);
    public void ClearExhaustList() => exhausts = new List<GameObject>();

    public void ClearImpulseList()
    {
        // Recoil shares the impulse list, so the first one found is carried over. A new list is
        // made instead of emptying the old, which a caller of AddImpulse may still hold.
        var recoil = impulses.OfType<RecoilImpactPropagator>().FirstOrDefault();
        impulses = recoil != null ? new List<ImpactPropagator> { recoil } : new List<ImpactPropagator>();
    }

    /// <summary>The model's colliders: its children's list (with its own), then its own again.</summary>
    public List<Collider> GetColliders()
    {
        var list = new List<Collider>();
        if (Model == null) return list;
        list.AddRange(Model.GetComponentsInChildren<Collider>(true));
        list.AddRange(Model.GetComponents<Collider>());
        return list;
    }
}
