using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Characters;
using Engine.Ragdolls;
using Engine.UI;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// A teammate: a body that carries behaviour components, of which, once per frame, the first valid one by priority
/// wins each layer. Commands reach it through <see cref="CommandsManager"/>: "Run", "Walk", "UseInHands" and "Drop"
/// are acted on at once; any other becomes the current command, which the behaviour with that command id serves.
/// </summary>
public partial class Teammate : Interactable, ICommandExecuter, ICommandAssignable
{
    /// <summary>The teammate's unique id, also its executer id.</summary>
    public string teamateID = "";
    /// <summary>The localisation key of the teammate's name.</summary>
    public string nameLoc = "";
    /// <summary>The player level at which the teammate opens.</summary>
    public int openLevel;
    public Sprite? icon;
    public NPCDeviceInteraction? npcInteraction;
    public CharacterThirdPerson? character;
    public ActiveRagdoll? ragdollPuppet;
    public MoveToPoint? moveToPoint;
    public AudioSource? source;
    /// <summary>The reaction clips' voice keys.</summary>
    public AnimationContainer? animationContainer;
    /// <summary>The ids that may be aimed at the teammate as a target.</summary>
    public List<string> assignableCommands = new() { "RandomWalk", "Drop", "Stop", "UseInHands" };
    /// <summary>The behaviour components, in designer order; every selection pass re-sorts them.</summary>
    public List<TeammateBehaviour> behaviours = new();
    public bool log;

    [NonSerializedField] List<string> applicableCommands = new();
    readonly Dictionary<int, TeammateBehaviour?> currentBehaviours = new();
    // The pass's winners: layers in the order first entered, and their winner or none.
    readonly List<int> toActivateLayers = new();
    readonly List<TeammateBehaviour?> toActivateWinners = new();
    readonly Action<TeammateBehaviour> onBehaviourDone = static _ => { };
    float useTimer;
    TB_Context? context;
    bool initStarted;
    bool destroyed;
    bool pathInvalidHooked;

    public bool IsInitialized { get; private set; }

    /// <summary>The shared state; initialises the teammate first when needed.</summary>
    public TB_Context Context
    {
        get
        {
            Init();
            return context!;
        }
    }

    public Command? currentCommand => context?.currCommand;
    public string? currentCommandID => currentCommand?.commandID;
    public bool IsWandering => context != null && context.currCommand == null && !context.sitting && !context.tutorial;
    public bool IsUsingItem => context is { usingItem: true };
    public bool IsSitting => context is { sitting: true } && IsSittingBehaviourRunning();

    public List<string> ApplicableCommands => applicableCommands;
    List<string> ICommandAssignable.ApplicableCommands => assignableCommands;
    public string id => teamateID;
    public string localizedName => LocalizationManager.GetTranslation(nameLoc, "");
    Sprite? ICommandExecuter.icon => icon;
    public int openAtLevel => openLevel;

    public override string interfaceName => string.IsNullOrEmpty(nameLoc) ? teamateID : nameLoc;

    // Offered as itself, so abilities aimed at executers or at teammates find it.
    public override Type InterfaceType() => typeof(Teammate);

    /// <summary>Raised when the state the command panel shows changes.</summary>
    public event Action? onChanged;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
    }

    /// <summary>One-time set-up; later calls do nothing.</summary>
    public void Init()
    {
        if (initStarted) return;
        // A stored template stands for an absent teammate on the team panel; it never joins the level.
        if (Resources.IsTemplate(gameObject)) return;
        initStarted = true;
        context = new TB_Context { teammate = this, log = log };
        npcInteraction ??= GetComponentInChildren<NPCDeviceInteraction>(true);
        moveToPoint ??= GetComponentInChildren<MoveToPoint>(true);
        character ??= GetComponentInChildren<CharacterThirdPerson>(true);
        ragdollPuppet ??= GetComponentInChildren<ActiveRagdoll>(true);
        source ??= GetComponentInChildren<AudioSource>(true);
        animationContainer ??= GetComponentInChildren<AnimationContainer>(true);
        if (behaviours.Count == 0) CollectBehaviours();
        foreach (var behaviour in behaviours)
        {
            if (behaviour == null) continue;
            behaviour.Init(context);
            if (!string.IsNullOrEmpty(behaviour.commandID)) applicableCommands.Add(behaviour.commandID);
        }
        applicableCommands.Add("Run");
        applicableCommands.Add("Walk");
        if (ragdollPuppet != null)
        {
            ragdollPuppet.onDeath += OnDeath;
            ragdollPuppet.onLoseBalance += OnLoseBalance;
        }
        DefaultBehaviour();
        if (gameObject.activeInHierarchy && enabled) StartRoutine(HookPathInvalid());
        EventsManager<GameActions>.Trigger(GameActions.TeammateAdded, this);
        CommandsManager.Instance?.Register(this);
        IsInitialized = true;
    }

    // Behaviours left out of the list are those of this teammate's own object tree.
    void CollectBehaviours()
    {
        foreach (var behaviour in GetComponentsInChildren<TeammateBehaviour>(true))
        {
            if (behaviour.teammate == null) behaviour.teammate = this;
            if (ReferenceEquals(behaviour.teammate, this)) behaviours.Add(behaviour);
        }
    }

    // The movement may still be setting itself up in the frame the teammate appears.
    IEnumerator HookPathInvalid()
    {
        yield return null;
        if (moveToPoint == null || destroyed) yield break;
        moveToPoint.onPathInvalid += OnPathInvalid;
        pathInvalidHooked = true;
    }

    /// <summary>Drops the current command; the selection falls back to behaviours that need none.</summary>
    public void DefaultBehaviour() => context?.ApplyCommand(null);

    public TeammateBehaviour? CurrentBehaviour(int layer) => currentBehaviours.TryGetValue(layer, out var b) ? b : null;

    public void StartBehaviour(Command command)
    {
        if (command.resetable) ResetCommand(command);
        Context.ApplyCommand(command);
    }

    /// <summary>Stops, unnotified, every running behaviour of the command's id and frees the layer of the last found.</summary>
    public void ResetCommand(Command command)
    {
        int? freed = null;
        foreach (var (layer, behaviour) in currentBehaviours)
        {
            if (behaviour == null || !behaviour.running || behaviour.commandID != command.commandID) continue;
            behaviour.StopBehaviour(false, "reset");
            freed = layer;
        }
        if (freed is { } l) currentBehaviours[l] = null;
    }

    /// <summary>Puts a behaviour (or none) on a layer; the same one already holding it keeps running unless <paramref name="reset"/>.</summary>
    public void StartBehaviour(TeammateBehaviour? behaviour, int layer, bool reset)
    {
        var holder = CurrentBehaviour(layer);
        if (!reset && ReferenceEquals(holder, behaviour)) return;
        if (holder != null)
        {
            holder.onDone -= onBehaviourDone;
            if (holder.running) holder.StopBehaviour(false, "replaced");
        }
        currentBehaviours[layer] = behaviour;
        if (behaviour == null) return;
        behaviour.onDone += onBehaviourDone;
        behaviour.StartBehaviour();
    }

    protected override void Update()
    {
        Select();
        UseLoop();
    }

    /// <summary>The selection pass: per layer, highest first, the first valid behaviour by priority holds the layer.</summary>
    public void Select()
    {
        Init();
        context!.log = log;
        SortBehaviours(behaviours);
        toActivateLayers.Clear();
        toActivateWinners.Clear();
        foreach (var behaviour in behaviours)
        {
            if (behaviour == null) continue;
            int at = toActivateLayers.IndexOf(behaviour.layer);
            if (at >= 0 && toActivateWinners[at] != null) continue;
            var winner = behaviour.IsValid() ? behaviour : null;
            if (at >= 0) toActivateWinners[at] = winner;
            else
            {
                toActivateLayers.Add(behaviour.layer);
                toActivateWinners.Add(winner);
            }
        }
        for (int i = 0; i < toActivateLayers.Count; i++)
        {
            var winner = toActivateWinners[i];
            StartBehaviour(winner, toActivateLayers[i], winner != null && winner.resetOnStart);
        }
    }

    // Layer, then priority, both descending; a stable insertion sort, so equal ones keep list order and runs repeat.
    static void SortBehaviours(List<TeammateBehaviour> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    static bool Before(TeammateBehaviour? a, TeammateBehaviour? b)
    {
        if (a == null) return false;
        if (b == null) return true;
        if (a.layer != b.layer) return a.layer > b.layer;
        return a.priority > b.priority;
    }

    void UseLoop()
    {
        if (context is not { usingItem: true }) return;
        if (useTimer > 0f) useTimer -= Time.deltaTime;
        if (useTimer > 0f) return;
        if (npcInteraction != null && npcInteraction.PlayAnimation("Use") && npcInteraction.currentDevice != null)
            npcInteraction.currentDevice.Used(false);
        useTimer = RandomSource.Range(2f, 3f);
    }

    protected override void LateUpdate()
    {
        if (!IsInitialized) return;
        var main = CurrentBehaviour(0);
        if (main != null && !main.running) DefaultBehaviour();
        RepairLeakedSitting();
        UpdateWatchdog();
    }

    public void ExecuteCommand(Command command, bool queue)
    {
        var state = Context;
        if (!string.IsNullOrEmpty(command.analyticsID))
            Analytics.SendEntry(Analytics.commandSuccess.Replace("%%1", teamateID).Replace("%%2", command.analyticsID), "/");
        switch (command.commandID)
        {
            case "Run":
                if (!state.running) Analytics.SendEntry(Analytics.teamRun.Replace("%%", teamateID), "/");
                state.running = true;
                if (moveToPoint != null) moveToPoint.walkByDefault = false;
                break;
            case "Walk":
                if (state.running) Analytics.SendEntry(Analytics.teamWalk.Replace("%%", teamateID), "/");
                state.running = false;
                if (moveToPoint != null) moveToPoint.walkByDefault = true;
                break;
            case "UseInHands":
                if (!state.usingItem && HeldPart() is { } used)
                    Analytics.SendEntry(Analytics.teamActivateInHands.Replace("%%1", teamateID).Replace("%%2", used.m_GeneralSettings.m_Name), "/");
                state.usingItem = !state.usingItem;
                EngineLog.LogError("Set using item " + state.usingItem, this);
                onChanged?.Invoke();
                break;
            case "Drop":
                if (HeldPart() is { } dropped)
                    Analytics.SendEntry(Analytics.teamDrop.Replace("%%1", teamateID).Replace("%%2", dropped.m_GeneralSettings.m_Name), "/");
                npcInteraction?.Drop();
                state.itemInHands = false;
                onChanged?.Invoke();
                break;
            default:
                StartBehaviour(command);
                break;
        }
    }

    BuildingPart? HeldPart()
    {
        var device = npcInteraction != null ? npcInteraction.currentDevice : null;
        return device != null ? device.GetComponentInParent<BuildingPart>(true) : null;
    }

    /// <summary>Drops the current command, the target point and using the held item; the serving behaviour loses validity.</summary>
    public void Stop()
    {
        var state = Context;
        if (log) EngineLog.LogError("Stop current command " + state.currCommand?.commandID, this);
        state.usingItem = false;
        state.SetTargetPoint(null, null);
        state.ApplyCommand(null);
        StopSound();
        onChanged?.Invoke();
    }

    public bool CommandState(string commandID)
    {
        Init();
        if (context == null)
        {
            if (!Resources.IsTemplate(gameObject)) EngineLog.LogError("??? " + IsInitialized, this);
            return false;
        }
        return commandID switch
        {
            "Run" => context.running,
            "Walk" => !context.running,
            "UseInHands" => context.usingItem,
            "TakeItem" => context.itemInHands,
            _ => false,
        };
    }

    /// <summary>Lets behaviours raise <see cref="onChanged"/>.</summary>
    public void Synchronize() => onChanged?.Invoke();

    /// <summary>The ragdoll died: a breakable command is dropped.</summary>
    public void OnDeath()
    {
        if (currentCommand is not { breakable: true }) return;
        Stop();
        DefaultBehaviour();
    }

    public void OnPathInvalid() => LostActionBehaviour();

    public void SetActionLost() => LostActionBehaviour();

    public void LostActionBehaviour()
    {
        if (log) EngineLog.LogError("Lost action", this);
        Stop();
        Context.invalidCondition = true;
    }

    public void OnLoseBalance()
    {
        if (context != null) context.usingItem = false;
    }

    public void Tutorial(bool state) => Context.tutorial = state;

    public void PlayAudioClip(AudioClip? clip, bool loop)
    {
        if (clip == null || source == null) return;
        source.Stop();
        source.clip = clip;
        source.loop = loop;
        source.Play();
    }

    public void StopSound()
    {
        if (source == null) return;
        source.loop = false;
        source.Stop();
    }

    /// <summary>True while a sit-down behaviour holds a layer and runs.</summary>
    public bool IsSittingBehaviourRunning()
    {
        foreach (var behaviour in currentBehaviours.Values)
            if (behaviour is TB_SitDown && behaviour.running) return true;
        return false;
    }

    /// <summary>Tears the teammate down, with its object or only the component.</summary>
    public void Destroy(bool withGO)
    {
        if (destroyed) return;
        if (withGO) EngineObject.Destroy(gameObject);
        else EngineObject.Destroy(this);
        Teardown();
    }

    protected override void OnDestroy()
    {
        Teardown();
        base.OnDestroy();
    }

    void Teardown()
    {
        if (destroyed) return;
        destroyed = true;
        if (!IsInitialized) return;
        if (ragdollPuppet != null)
        {
            ragdollPuppet.onDeath -= OnDeath;
            ragdollPuppet.onLoseBalance -= OnLoseBalance;
        }
        if (pathInvalidHooked && moveToPoint != null) moveToPoint.onPathInvalid -= OnPathInvalid;
        EventsManager<GameActions>.Trigger(GameActions.TeammateRemoved, this);
        bool quitting = QuitingManager.quiting || AbstractSingleton<CommandsManager>.quiting;
        var registry = quitting ? null : CommandsManager.Instance;
        if (registry != null) registry.Unregister(this);
        else EngineLog.LogError("[CE] Can not unregister " + teamateID + " | " + (CommandsManager.Instance?.ToString() ?? "") + " | " + quitting, this);
    }

    /// <summary>A diagnostic dump of the teammate's state to the error log.</summary>
    public void INfo()
    {
        EngineLog.LogError(prefixText + " falling " + context?.falling + " on ground " + (character != null && character.onGround), this);
        foreach (var (layer, behaviour) in currentBehaviours) EngineLog.LogError(prefixText + " layer " + layer + " " + behaviour, this);
    }

    string prefixText => "[" + teamateID + "]";
}
