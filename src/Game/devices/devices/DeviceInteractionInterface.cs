using Engine;
using Engine.Animation;
using Engine.Audio;
using Hollin;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// A hand-held device: a carriable that knows its named animations and reload props per character, its use sound,
/// its launcher and its activatable; it plays its own clip, reports its uses and passes the character's animation
/// events on to whoever shows them on the device.
/// </summary>
public class DeviceInteractionInterface : Carriable, ICommandAssignable
{
    /// <summary>The device animator's override slot and state its own clips play in.</summary>
    public const string AnimationSlot = "Animation";

    public Animator? anim;
    public AnimationOverride? animOverride;
    /// <summary>The named animations ("Use", "Reload"), each with one pose per character id.</summary>
    public SerializableDictionary<string, AnimationSettings> animations = new();
    public SerializableDictionary<string, ReloadSettings> reloadSettings = new();
    public AudioClip? useSFX;
    public float useSFXSkip;
    public float useSFXDelay;
    /// <summary>"Shoot" events and missing animations leave the device as it is.</summary>
    public bool dontActivate;
    public List<string> applicableCommands = new() { "Take", "Use" };
    [NonSerializedField] public IActivatable? activatable;
    Action<string>? callback;
    [NonSerializedField] public DeviceProjectileHandler? projectileHandler;
    /// <summary>The device's own clip plays.</summary>
    public bool animating;
    public bool initialized;

    public EngineEvent OnUse = new();
    public event Action? OnReload;
    public event Action<string>? OnCharacterAnimationEvent;

    public List<string> ApplicableCommands => applicableCommands;

    public override Type InterfaceType() => typeof(DeviceInteractionInterface);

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
        activatable = GetComponent<IActivatable>();
        Initialize();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        animating = false;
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

    /// <summary>Switches the device on, as a teammate's activate does.</summary>
    public void Use() => (activatable ?? GetComponent<IActivatable>())?.Activate();

    /// <summary>Reports a use: the player's counts for the daily task; the use sound follows.</summary>
    public virtual void Used(bool isPlayerUse)
    {
        if (isPlayerUse) EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_activate_device);
        OnUse.Invoke();
        if (useSFX == null) return;
        if (useSFXDelay > 0f) Invoke(nameof(PlayUseSFX), useSFXDelay);
        else PlayUseSFX();
    }

    public void PlayUseSFX()
    {
        if (useSFX != null) SFXPlayer.Instance?.Play(useSFX, 1f, false, null, useSFXSkip);
    }

    /// <summary>Plays a clip once on the device's own animator, in its "Animation" slot.</summary>
    public void PlayAnimation(AnimationClip? clip, Action<string>? onEvent)
    {
        if (anim == null || animOverride == null) return;
        if (clip == null)
        {
            ResetAnimation();
            return;
        }
        callback = onEvent;
        animating = true;
        animOverride.OverrideClip(AnimationSlot, clip);
        anim.Play(AnimationSlot, 0, 0f);
        CancelInvoke(nameof(ResetAnimation));
        Invoke(nameof(ResetAnimation), clip.length);
    }

    public void ResetAnimation()
    {
        animOverride?.OverrideClip(AnimationSlot, null);
        callback = null;
        animating = false;
    }

    /// <summary>The device animator's events.</summary>
    public void OnAnimationEvent(string eventName) => callback?.Invoke(eventName);

    public ReloadSettings? GetReloadSettings(string characterID)
        => reloadSettings.TryGetValue(characterID, out var settings) ? settings : null;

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
