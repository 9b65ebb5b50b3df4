using Engine;
using Keldra.Interactions;

/// <summary>
/// A hand-held device, in its least form: its launcher's state, its use and reload, where it aims, and the
/// character's animation events passed on to whoever shows them on the device.
/// </summary>
public class DeviceInteractionInterface : Carriable
{
    [NonSerializedField] public DeviceProjectileHandler? projectileHandler;
    /// <summary>The device's own clip plays.</summary>
    public bool animating;
    public bool initialized;

    public EngineEvent OnUse = new();
    public event Action? OnReload;
    public event Action<string>? OnCharacterAnimationEvent;

    /// <summary>It has a launcher whose clip is spent.</summary>
    public bool isEmpty => Launcher is { } launcher && launcher.ClipSize <= 0;

    /// <summary>Its own clip plays, or its launcher cannot shoot now.</summary>
    public bool isBusy => animating || Launcher is { CanShoot: false };

    /// <summary>Rounds left in the launcher's clip; 0 without a launcher.</summary>
    public int clipSize => Launcher?.ClipSize ?? 0;

    DeviceProjectileHandler? Launcher
    {
        get
        {
            Initialize();
            return projectileHandler;
        }
    }

    protected override void Start()
    {
        base.Start();
        Initialize();
    }

    // Once a launcher is found: a launcher added later (as assembly does) is still picked up.
    void Initialize()
    {
        if (initialized) return;
        if (projectileHandler == null) projectileHandler = GetComponent<DeviceProjectileHandler>();
        if (projectileHandler == null) return;
        initialized = true;
        projectileHandler.OnReload += RaiseReload;
        SetShootDirector(projectileHandler.director);
    }

    void RaiseReload() => OnReload?.Invoke();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (projectileHandler != null) projectileHandler.OnReload -= RaiseReload;
    }

    public virtual void Used(bool isPlayerUse) => OnUse.Invoke();

    /// <summary>The launcher reloads; a device without one only says it reloads.</summary>
    public void Reload()
    {
        if (Launcher is { } launcher) launcher.Reload();
        else OnReload?.Invoke();
    }

    public void BreakReloading() => Launcher?.BreakReloading();

    /// <summary>Aims the launcher along the director; none aims along its own shoot point.</summary>
    public void SetShootDirector(Transform? director)
    {
        Initialize();
        if (projectileHandler == null) return;
        projectileHandler.director = director != null ? director : projectileHandler.shootPoint;
    }

    public void SetIgnoreSettings(IgnoreCollisionSettings? settings)
    {
        if (Launcher is { } launcher) launcher.toIgnore = settings;
    }

    public void SetOwner(Transform? owner)
    {
        if (Launcher is { } launcher) launcher.owner = owner;
    }

    public void CharacterAnimationEvent(string name) => OnCharacterAnimationEvent?.Invoke(name);
}
