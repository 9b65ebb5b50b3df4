/*
 * Works in two steps each LateUpdate: GetCurrentState derives a state from the building mode, and
 * Apply turns it into sprites and visibility. On the way GetCurrentState stores the bound
 * interface, its ability and a refusal key in public fields, which Apply and InteractableInfo read
 * afterwards. InteractableInfo has the later execution order, 110 against 100, so it sees values
 * of the same frame. The stored currentState changes only at the end of Apply.
 */
using Engine;
using Engine.UI;
using Hollin;
using Keldra.Interactions;

/// <summary>
/// Chooses the look of the main action button every frame, after the frame's updates, from the building mode,
/// the pair bound to "Act" and the placer; publishes the state and a refusal key for the action label.
/// </summary>
[ExecutionOrder(100)]
public class InteractButtonStates : Behaviour
{
    /// <summary>
    /// Key of both sprite tables and of the label texts in InteractableInfo. A new member needs an
    /// entry in stateImages, or Apply keeps the previous look; only PlayerInteract and Assistants
    /// do without one.
    /// </summary>
    public enum State
    {
        EditorBase = 0,
        EditorPlace = 1,
        EditorSlot = 2,
        EditorSelect = 3,
        EditorForbid = 4,
        PlayerBase = 5,
        PlayerInteract = 6,
        PlayerTake = 7,
        PlayerSit = 8,
        PlayerShoot = 9,
        PlayerTalk = 10,
        Assistants = 11,
        AssistantsTalk = 12,
        AssistantsForbid = 13,
        EditorRemove = 14,
        ShowcaseSelect = 15,
        FastBuild = 16,
    }

    /// <summary>
    /// Part types that show the specific reason returned by their placing check; other types that
    /// require a socket show requireSocketLocKey.
    /// </summary>
    static readonly string[] RefusalOwnTypes = { "Wall", "HorizontalHalfWall", "Stairs 45", "Ramp", "Roof" };

    public List<Image> buttonImages = new();
    public Image? iconImage;
    public Image? dotImage;
    public SerializableDictionary<State, Sprite> stateImages = new();
    public SerializableDictionary<State, Sprite> dotStateImages = new();
    public BuildingMenu? buildingMenu;
    public InteractionCommunicator? communicator;
    public Interactable? currentInterface;
    public InteractAbility? currentAbility;
    public Sprite? defaultIcon;
    /// <summary>
    /// Keeps the last state that was fully applied, so it can differ from GetCurrentState's result
    /// when that state has no sprite entry.
    /// </summary>
    public State currentState = State.PlayerBase;
    public bool log;
    public string currentAction = "";
    public string requireSocketLocKey = "ui/warning_build_error_4";

    // A missing sprite is reported once per state, not in every frame.
    readonly HashSet<State> reportedMissing = new();

    protected override void LateUpdate()
    {
        var state = GetCurrentState();
        Apply(state);
    }

    /// <summary>
    /// Has side effects: each call refreshes the three public fields below.
    /// </summary>
    public State GetCurrentState()
    {
        // Cleared first so that nothing from the previous frame survives when no pair is bound;
        // only PlaceState fills currentAction again.
        currentInterface = null;
        currentAbility = null;
        currentAction = "";
        if (communicator != null && communicator.HaveInterface<Interactable>(out var found, out var pairAbility, "Act"))
        {
            currentInterface = found;
            // An ability of another type becomes null while the interface stays set, so the states
            // below must cope with a target without an ability.
            currentAbility = pairAbility as InteractAbility;
        }
        var mode = buildingMenu != null ? buildingMenu.CurrentMode : BuildingMenu.Mode.Playmode;
        if (log)
        {
            EngineLog.LogError("Interface " + currentInterface, this);
            EngineLog.LogError("Ability " + currentAbility, this);
        }
        // In FastBuild a missing placer counts as having no preview and gives PlayerBase.
        var state = mode switch
        {
            BuildingMenu.Mode.Playmode => PlayState(),
            BuildingMenu.Mode.EditSelect => EditSelectState(),
            BuildingMenu.Mode.EditPlace or BuildingMenu.Mode.Place => PlaceState(),
            BuildingMenu.Mode.Destroy or BuildingMenu.Mode.Inventory => State.EditorBase,
            BuildingMenu.Mode.Assistants => currentInterface is Teammate ? State.AssistantsTalk : State.Assistants,
            BuildingMenu.Mode.FastBuild => BuildingPlacer.Instance?.HasPreview() == true ? State.FastBuild : State.PlayerBase,
            _ => State.EditorBase,
        };
        if (log)
        {
            EngineLog.LogError("State " + state, this);
            EngineLog.LogError("Mode " + mode, this);
        }
        return state;
    }

    /// <summary>
    /// The first match wins, from the most specific pair down to the general PlayerInteract.
    /// </summary>
    State PlayState()
    {
        var target = currentInterface;
        var ability = currentAbility;
        // Tested before the target, because using an item gives PlayerShoot even with nothing
        // aimed at.
        if (ability is UseItemAbility) return State.PlayerShoot;
        if (target == null) return State.PlayerBase;
        // A carriable that cannot be taken now falls through and normally ends as PlayerInteract.
        if (target is Carriable && ability is TakeAbility take && take.CanUse(target, out _)) return State.PlayerTake;
        if (target is SitdownInterface && ability is SitdownAbility seat && seat.Active) return State.PlayerSit;
        if (target is Teammate) return State.PlayerTalk;
        if (target is Showcase && ability is ShowcaseInteractAbility) return State.ShowcaseSelect;
        return State.PlayerInteract;
    }

    /// <summary>
    /// A preview decides alone, with editing ahead of destroying; the aimed teammate or showcase
    /// counts only without one.
    /// </summary>
    State EditSelectState()
    {
        var placer = BuildingPlacer.Instance;
        if (placer != null && placer.HasPreview())
        {
            if (placer.CanEditing) return State.EditorSelect;
            if (placer.CanDestroy) return State.EditorRemove;
            return State.EditorBase;
        }
        if (currentInterface is Teammate) return State.PlayerTalk;
        if (currentInterface is Showcase) return State.ShowcaseSelect;
        return State.EditorBase;
    }

    /// <summary>
    /// Allowed placing gives EditorSlot or EditorPlace. Otherwise the refusal key goes into
    /// currentAction and the state is EditorForbid, apart from the capacity case at the end.
    /// </summary>
    State PlaceState()
    {
        var placer = BuildingPlacer.Instance;
        if (log) EngineLog.LogError("Check placing condition", this);
        if (placer == null) return State.EditorForbid;
        var preview = placer.GetCurrentPreview;
        if (placer.CanPlacing)
        {
            if (log) EngineLog.LogError("Can place. " + preview?.AttachedBuildingSocket, this);
            // A preview attached to a socket shows the slot look, a free one the plain placing
            // look.
            return preview != null && preview.AttachedBuildingSocket != null ? State.EditorSlot : State.EditorPlace;
        }
        if (log) EngineLog.LogError("Can not place. " + (preview != null ? (preview.TryGetBasicsCondition?.m_RequireSocket.ToString() ?? "null") : "null"), this);
        if (preview != null && preview.TryGetBasicsCondition is { m_RequireSocket: true })
        {
            preview.CheckPlacingCondition(out var reason);
            // For example "Ramp" is found at index 3 and shows its own reason, while an unlisted
            // type gives -1 and shows the general socket message.
            currentAction = Array.IndexOf(RefusalOwnTypes, preview.m_GeneralSettings.m_Type) >= 0 ? reason : requireSocketLocKey;
            return State.EditorForbid;
        }
        // Asks the placer again for the reason. The check can pass although CanPlacing is false,
        // and that combination leads to the capacity test below.
        bool passes = placer.CheckPlacingCondition(false, out var why);
        currentAction = why ?? "";
        var capacity = SceneWeightManager.Instance;
        // Short of room but with a further level on sale: the press reaches the confirm step, which offers it.
        if (passes && capacity != null && !capacity.HasFreeSpace(preview) && capacity.SceneWeightController.HasNextLevelUpgrade())
            return State.EditorPlace;
        return State.EditorForbid;
    }

    /// <summary>
    /// Picks the sprite and the icon's visibility for the state, then writes them to the images.
    /// The early returns leave images and currentState as they were.
    /// </summary>
    void Apply(State state)
    {
        Sprite? sprite;
        bool iconShown;
        switch (state)
        {
            case State.PlayerBase:
                if (!TryStateSprite(state, out sprite)) return;
                iconShown = false;
                break;
            case State.PlayerInteract:
                // The ability's icon comes first, then the target's, then the default.
                sprite = currentAbility != null && currentAbility.abilityIcon != null ? currentAbility.abilityIcon
                    : currentInterface != null && currentInterface.interfaceIcon != null ? currentInterface.interfaceIcon
                    : defaultIcon;
                iconShown = !(currentInterface != null && currentInterface.Interface is Showcase);
                break;
            case State.Assistants:
                sprite = currentAbility != null ? currentAbility.abilityIcon : defaultIcon;
                iconShown = currentAbility != null;
                break;
            default:
                if (!TryStateSprite(state, out sprite)) return;
                // EditorBase normally shows the dot; aiming at a door brings the icon back.
                iconShown = state != State.EditorBase || (currentInterface != null && currentInterface.Interface is Door);
                break;
        }
        // The null test covers both states, since "or" belongs to the pattern and binds tighter
        // than the && after it.
        if (state is State.PlayerInteract or State.Assistants && sprite == null) sprite = defaultIcon;
        // With no sprite at all the old pictures stay, but visibility and currentState are still
        // updated.
        if (sprite != null)
        {
            foreach (var image in buttonImages)
                if (image != null) image.sprite = sprite;
            if (iconImage != null)
                iconImage.sprite = dotStateImages.TryGetValue(state, out var dot) && dot != null ? dot : sprite;
        }
        if (iconImage != null && iconImage.gameObject.activeSelf != iconShown) iconImage.gameObject.SetActive(iconShown);
        // Dot and icon exclude each other: one is shown exactly when the other is not.
        if (dotImage != null) dotImage.enabled = !iconShown;
        currentState = state;
    }

    /// <summary>
    /// A state without a sprite is a configuration error: say so once and keep the last look, rather than fail
    /// in every frame.
    /// </summary>
    bool TryStateSprite(State state, out Sprite? sprite)
    {
        // A key stored with an empty sprite still counts as found, so no warning is logged for it.
        if (stateImages.TryGetValue(state, out sprite)) return true;
        if (reportedMissing.Add(state)) EngineLog.LogWarning("No sprite for the action button's state " + state, this);
        return false;
    }
}
