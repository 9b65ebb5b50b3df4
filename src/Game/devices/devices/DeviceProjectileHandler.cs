using System.Collections;
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>
/// A shooting device's launcher: the clip, the fire rate and the reload; it spawns projectiles at the shoot point
/// aimed along the director, a burst at a time, and pulses the device's exhausts and impulses with every shot when
/// its settings ask. The device drives it frame by frame.
/// </summary>
public class DeviceProjectileHandler : Behaviour
{
    public AudioClip? reloadSound;
    public ProjectileMagazineSettings projectileMagazineSettings = new();
    public Transform? director;
    public Transform? shootPoint;
    public Projectile? projectileTemplate;
    public float exhaustDuration;
    public float shotInterval;
    public int burstCount = 1;
    public float burstInterval = 0.01f;
    public int clipSize;
    public bool isReloading;
    public bool active;
    public List<GameObject> exhausts = new();
    public List<ImpactPropagator> impulses = new();
    public bool useMultipleLaunchMode;
    public event Action? OnReload;
    [NonSerializedField] public IgnoreCollisionSettings? toIgnore;
    [NonSerializedField] public Transform? owner;

    const float IgnoreTime = 0.1f;
    // Frame times do not add up to the interval exactly in floats: without a little slack a 300-a-minute gun at
    // 60 frames a second would wait 13 frames a shot instead of 12.
    const float Slack = 1e-4f;

    public int ClipSize => clipSize;
    public ProjectileMagazineSettings ProjectileMagazineSettings => projectileMagazineSettings;
    public bool IsReloading => isReloading;
    public bool CanShoot => IntervalOver && !isReloading;
    public bool readyToShoot => !active && IntervalOver && !isReloading;

    bool IntervalOver => shotInterval <= Slack;

    /// <summary>Assembly: the settings and the shoot point, with the values the launcher keeps of them.</summary>
    public void Setup(ProjectileMagazineSettings settings, Transform? shootPoint)
    {
        projectileMagazineSettings = settings;
        this.shootPoint = shootPoint;
        useMultipleLaunchMode = settings.useMultipleLaunchMode;
        projectileTemplate = settings.projectile;
        exhaustDuration = settings.exhaustDuration;
    }

    protected override void OnEnable()
    {
        foreach (var exhaust in exhausts)
            if (exhaust != null) exhaust.SetActive(false);
        foreach (var impulse in impulses)
            if (impulse != null) impulse.gameObject.SetActive(false);
        isReloading = false;
    }

    public void OnStart(List<GameObject> deviceExhausts, List<ImpactPropagator> deviceImpulses)
    {
        exhausts = deviceExhausts;
        impulses = deviceImpulses;
        shotInterval = projectileMagazineSettings.delayBetweenShots;
        clipSize = projectileMagazineSettings.clipSize;
    }

    public void OnUpdate()
    {
        if (shotInterval > 0f) shotInterval -= Time.deltaTime;
        if (!isReloading && active && IntervalOver) Shoot();
    }

    public void Activate()
    {
        if (!useMultipleLaunchMode && readyToShoot) Shoot();
        active = true;
    }

    public void Deactivate(bool forceDeactivate)
    {
        if (forceDeactivate || !useMultipleLaunchMode) active = false;
    }

    void Shoot()
    {
        if (projectileTemplate != null) Run(Spawn());
        if (projectileMagazineSettings.useMasterSettingsForExhaust)
        {
            if (exhausts.Count > 0) Run(Exhaust());
            if (impulses.Count > 0) Run(Impulse());
        }
        clipSize -= burstCount;
        shotInterval = projectileMagazineSettings.delayBetweenShots;
        if (clipSize <= 0)
        {
            Reload();
            if (useMultipleLaunchMode) active = false;
        }
    }

    // A switched-off launcher (its object hidden in the hands) starts nothing; the device's shot is then lost.
    void Run(IEnumerator routine)
    {
        if (isActiveAndEnabled) StartRoutine(routine);
    }

    IEnumerator Spawn()
    {
        for (int i = 0; i < burstCount; i++)
        {
            yield return WaitForEndOfFrame.Instance;
            if (shootPoint == null || director == null || projectileTemplate == null) yield break;
            var direction = projectileTemplate.CalcDirection(director, shootPoint);
            var projectile = Instantiate(projectileTemplate, shootPoint.position, System.Numerics.Quaternion.Identity);
            projectile.SetDirection(direction);
            projectile.SetIgnoreSettings(toIgnore, IgnoreTime);
            projectile.SetOwner(owner);
            yield return new WaitForSeconds(burstInterval);
        }
    }

    IEnumerator Exhaust()
    {
        foreach (var exhaust in exhausts)
            if (exhaust != null) exhaust.SetActive(true);
        yield return new WaitForSeconds(exhaustDuration);
        foreach (var exhaust in exhausts)
            if (exhaust != null) exhaust.SetActive(false);
    }

    IEnumerator Impulse()
    {
        foreach (var impulse in impulses)
            if (impulse != null) impulse.gameObject.SetActive(true);
        yield return WaitForFixedUpdate.Instance;
        foreach (var impulse in impulses)
            if (impulse != null) impulse.gameObject.SetActive(false);
    }

    /// <summary>Starts a reload; a reload already running is not checked, so two overlap.</summary>
    public void Reload()
    {
        EngineLog.LogError("Reload? " + (isReloading ? "True" : "False"), this);
        Run(Reloading());
    }

    IEnumerator Reloading()
    {
        isReloading = true;
        if (reloadSound != null && SFXPlayer.Instance is { } player) player.Play(reloadSound, 1f);
        OnReload?.Invoke();
        yield return new WaitForSeconds(projectileMagazineSettings.reloadTime);
        EngineLog.LogError("Reloaded", this);
        isReloading = false;
        clipSize = projectileMagazineSettings.clipSize;
    }

    /// <summary>Stops the shots, pulses and reloads in flight; the clip keeps its count.</summary>
    public void BreakReloading()
    {
        StopEverything();
        isReloading = false;
    }

    /// <summary>A full clip at once, and the device's visuals shown full.</summary>
    public void SetNewClipSize()
    {
        StopEverything();
        isReloading = false;
        clipSize = projectileMagazineSettings.clipSize;
        if (GetComponent<DeviceUseAnimation>() is { } animation) animation.ForceReload();
    }

    void StopEverything() => StopAllRoutines();
}
