/*
 * Runs the hand-over of a carriable as a routine and decides whether the held item is visible.
 * InteractWith checks the permission gate and CanUse, then starts Take, which plays a clip and
 * calls DoTake on the clip's event or when its length has passed. DoTake gives the item to the
 * device interaction and listens for its release or clearing. Separately, menu mode, seat and
 * telekinesis events, hooked up in Start and unhooked in OnDestroy, switch the props and the hold
 * animations. The animating flag ties the routine to CanUse: while it is set, no second take can
 * begin.
 */
using Keldra.Core;
using System.Collections;
using Engine;
using Engine.Animation;
using Hollin;
using Keldra.Interactions;

/// <summary>
/// Takes the carriable in reach into the hands with the take clip; keeps the held item hidden or shown by game
/// mode, seat and telekinesis, and puts the mode props (blueprints and wrench, walkie-talkie, telekinesis gun)
/// into the hands.
/// </summary>
public class TakeAbility : InteractAbility
{
    public BuildingMenu? buildingMenu;
    public SitdownAbility? sitdownAbility;
    public SitdownAbilityTP? sitdownAbilityTP;
    public PlayerAnimatorController? animatorController;
    public HandsAnimationSettings? takeAnim;
    public PlayerDeviceInteraction? playerDeviceInteraction;
    public NPCDeviceInteraction? playerDeviceInteractionTP;
    public TelekinesisAbility? telekinesisAbility;
    public SerializableDictionary<AnimationSettings.ParentBone, Transform> boneTransforms = new();
    public GameObject? blueprints, wrench;
    public AnimationSettings.Data? holdBlueprintsClip;
    public GameObject? walkietalkie, telekinesisGun;
    public AnimationSettings.Data? holdWalkietalkieClip, holdTelekinesisClip;
    /// <summary>
    /// Callback of the take in progress; Take reads it from here when the routine ends.
    /// </summary>
    public Action? onDone;
    /// <summary>
    /// True from the start of a take until a clip event or the time-out clears it; CanUse refuses
    /// meanwhile.
    /// </summary>
    public bool animating;
    /// <summary>
    /// Flipped only by HideShow; seat and mode changes alter visibility without touching it.
    /// </summary>
    public bool hideItemState;
    /// <summary>
    /// Last seat state received; OnEnable and the play modes consult it so a seated player's item
    /// stays hidden.
    /// </summary>
    public bool sitDown;
    public bool log;

    /// <summary>
    /// These delegates are built once in the constructor, so adding and removing a listener pass
    /// the same instance and a take allocates no new ones.
    /// </summary>
    readonly Action objectDestroyed;
    readonly Action<Carriable> released;
    readonly Action<bool> seatChanged, telekinesisChanged;
    readonly Action<BuildingMenu.Mode> modeChanged;

    public TakeAbility()
    {
        objectDestroyed = OnObjectDestroyed;
        released = OnReleased;
        seatChanged = OnSeatChanged;
        telekinesisChanged = OnTelekinesisStateChanged;
        modeChanged = OnModeChanged;
    }

    protected override Type? typeOfInterface => typeof(Carriable);

    protected override void Start()
    {
        // The menu may be built after the player; found, never made.
        if (buildingMenu == null) buildingMenu = FindFirstObjectByType<BuildingMenu>();
        if (buildingMenu != null) buildingMenu.onModeChanged.AddListener(modeChanged);
        if (sitdownAbility != null) sitdownAbility.onStateChanged += seatChanged;
        if (sitdownAbilityTP != null) sitdownAbilityTP.onStateChanged += seatChanged;
        if (telekinesisAbility != null) telekinesisAbility.OnStateChangedEvent += telekinesisChanged;
    }

    protected override void OnDestroy()
    {
        if (buildingMenu != null && !QuitingManager.quiting) buildingMenu.onModeChanged.RemoveListener(modeChanged);
        if (sitdownAbility != null) sitdownAbility.onStateChanged -= seatChanged;
        if (sitdownAbilityTP != null) sitdownAbilityTP.onStateChanged -= seatChanged;
        if (telekinesisAbility != null) telekinesisAbility.OnStateChangedEvent -= telekinesisChanged;
    }

    /// <summary>
    /// Enabling again reapplies visibility from the remembered seat state.
    /// </summary>
    protected override void OnEnable()
    {
        if (sitDown) HideItem();
        else ShowItem();
    }

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        // The reason stays empty for every refusal below, so callers learn only that the take is
        // not possible.
        notUseReason = "";
        var carriable = interf == null ? null : GetComponent<Carriable>(interf);
        if (log) MyDebug.Log("Check " + interf + " | " + carriable + " | " + (carriable == null ? "null" : carriable.busy.ToString()));
        if (carriable != null && carriable.busy) return false;
        // The hands must be free of everything: an active telekinesis gun, a running build mode or
        // an item already held each refuse the take.
        if (telekinesisGun != null && telekinesisGun.activeSelf) return false;
        if (BuildingPlacer.Instance is { } placer && placer.m_BuildMode != BuildingPlacer.BuildMode.NONE) return false;
        if (playerDeviceInteraction != null && !playerDeviceInteraction.IsEmpty()) return false;
        return !animating;
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        EngineLog.LogError("Interact " + interf, this);
        var c = interf as Carriable;
        if (PermisionsManager.Instance is { } gate && !gate.IsActionAllowed("Take", c)) return false;
        if (!CanUse(interf, out _)) return false;
        // Stored before the routine starts, because Take invokes the field and not a parameter.
        this.onDone = onDone;
        StartRoutine(Take(c));
        return true;
    }

    IEnumerator Take(Carriable? c)
    {
        c?.OnInteract(this);
        // The item's own take settings win over the ability's default.
        var settings = c != null && c.takeAnim != null ? c.takeAnim : takeAnim;
        // Set before PlayClip, since a callback that clears the flag must come after it; the other
        // order could leave the hands marked busy.
        animating = true;
        bool taken = false;
        // Both the clip event and the time-out may reach this, so the taken flag lets only the
        // first call hand the item over.
        void TakeNow()
        {
            if (taken) return;
            taken = true;
            if (c != null) DoTake(c);
        }
        var callbacks = new[]
        {
            new PlayerAnimatorController.Callback("Done", () => animating = false),
            new PlayerAnimatorController.Callback("Take", () =>
            {
                TakeNow();
                animating = false;
            }),
        };
        var clip = settings?.clip;
        // A missing, zero or negative speed becomes 1, which keeps the division for the time-out
        // valid.
        float speed = settings != null && settings.speed > 0f ? settings.speed : 1f;
        animatorController?.PlayClip(clip, settings?.hand ?? HandsAnimationSettings.Hand.Right, speed, PlayerAnimatorController.Mode.Reset, null, callbacks);
        // A clip that never fires its events would keep the hands busy for good: its length ends the take.
        float timeOut = clip != null ? clip.length / speed : 0f;
        // A clip 1.2 seconds long at speed 2 gives a time-out of 0.6 seconds. With no clip the
        // time-out is 0, so the first pass of the loop takes the item at once without waiting a
        // frame.
        float elapsed = 0f;
        while (animating)
        {
            if (elapsed >= timeOut)
            {
                TakeNow();
                animating = false;
                break;
            }
            yield return null;
            elapsed += Time.deltaTime;
        }
        // Runs after animating is cleared, so a callback may start another take straight away.
        onDone?.Invoke();
    }

    public void DoTake(Carriable carriable)
    {
        // Without a device interaction nothing is handed over and no listener is added, so there
        // is nothing to undo later.
        if (playerDeviceInteraction == null) return;
        playerDeviceInteraction.SetItem(carriable);
        carriable.OnClear += objectDestroyed;
        // One listener per take, gone with the release, so taking an item again and again adds nothing.
        carriable.onRelease.AddListener(released);
    }

    /// <summary>
    /// Undoes both subscriptions of DoTake; the two methods must stay in step, or old items would
    /// keep calling into this ability.
    /// </summary>
    void OnReleased(Carriable carriable)
    {
        carriable.OnClear -= objectDestroyed;
        carriable.onRelease.RemoveListener(released);
    }

    /// <summary>
    /// When the held item is cleared, the hands let go of it too.
    /// </summary>
    void OnObjectDestroyed() => playerDeviceInteraction?.Drop();

    public void HideShow()
    {
        hideItemState = !hideItemState;
        if (hideItemState) HideItem();
        else ShowItem();
    }

    /// <summary>
    /// Item, props and hold clip change together, so the hands show either the carried item or the
    /// props of the mode.
    /// </summary>
    public void OnModeChanged(BuildingMenu.Mode mode)
    {
        switch (mode)
        {
            case BuildingMenu.Mode.Playmode:
            case BuildingMenu.Mode.Inventory:
                SetProps(false, false);
                playerDeviceInteraction?.SetAnimations(null, null);
                // Leaving an editing mode while seated must not bring the item back; standing up
                // does that through OnSeatChanged.
                if (!sitDown) ShowItem();
                break;
            case BuildingMenu.Mode.Assistants:
                HideItem();
                SetProps(true, false);
                playerDeviceInteraction?.SetAnimations(holdWalkietalkieClip, null);
                break;
            // Modes not named above count as editing: blueprints and wrench out, walkie-talkie
            // away.
            default:
                HideItem();
                SetProps(false, true);
                playerDeviceInteraction?.SetAnimations(holdBlueprintsClip, null);
                break;
        }
    }

    void SetProps(bool walkie, bool editing)
    {
        walkietalkie?.SetActive(walkie);
        blueprints?.SetActive(editing);
        wrench?.SetActive(editing);
    }

    void OnSeatChanged(bool seated)
    {
        sitDown = seated;
        if (seated) HideItem();
        else ShowItem();
    }

    void OnTelekinesisStateChanged(bool active)
    {
        // The gun's active state is also what CanUse reads to refuse a take during telekinesis.
        telekinesisGun?.SetActive(active);
        playerDeviceInteraction?.SetAnimations(active ? holdTelekinesisClip : null, null);
    }

    /// <summary>
    /// Visibility goes to both the player's and the TP device interaction, so the two do not drift
    /// apart; either may be missing.
    /// </summary>
    void ShowItem()
    {
        playerDeviceInteraction?.ShowItem();
        playerDeviceInteractionTP?.ShowItem();
    }

    void HideItem()
    {
        playerDeviceInteraction?.HideItem();
        playerDeviceInteractionTP?.HideItem();
    }
}
