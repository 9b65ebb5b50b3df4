using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

/// <summary>
/// The team panel: a card per teammate that is present or can be unlocked, the command cards, the stop card, the
/// selected command's description and two displays of the selected teammate. Commands aimed at something in the
/// world are only selected here and hide the panel so the player can aim; the player's abilities apply them.
/// </summary>
public sealed class CommandsUI : AbstractSingleton<CommandsUI>
{
    /// <summary>The commands whose target the player chooses in the world.</summary>
    static bool IsWorldTarget(string? id) => id is "MoveToPoint" or "Patrol" or "Use" or "Take";

    public SelectedExecuterUI? selectedExecuterUI;
    public SelectedExecuterUI? selectedExecuterHUD;
    public BuildingMenu? buildingMenu;
    public CommandPanel? commandPanel;
    public GameObject? assistantsPanel;
    public bool closeAfterCommand;
    public GameObject? lockedCardInfoTag;
    public Text? lockedCardInfo;
    public ExecuterCard? cardPrefab;
    public List<CommandCard> commandCards = new();
    public CommandCard? stopCommandsCard;
    public List<Transform> teammateCardHolders = new();
    public List<ExecuterCard> cards = new();
    [NonSerializedField] public ExecuterCard? selectedExecuter;
    [NonSerializedField] CommandCard? selected;
    bool isEventTaked;
    bool isInitialized;
    Tween? hideTagTween;

    /// <summary>Raised when the highlight of any card changed.</summary>
    public event Action? onChanged;

    /// <summary>Raised with the command id when a card that carries its command out at once is tapped.</summary>
    public event Action<string>? onCommand;

    // The card each executer's changes are wired to, so a released card can be unwired.
    readonly Dictionary<ExecuterCard, ICommandExecuter> wired = new();
    readonly Action sync;
    readonly Action<CommandCard> commandClicked;
    readonly Action<CommandCard> stopClicked;
    readonly Action<ExecuterCard> cardClicked;
    readonly Action<ExecuterCard> lockedClicked;
    SaveController? saves;

    public CommandsUI()
    {
        sync = () => SyncCommandCardsState();
        commandClicked = CommandCardClicked;
        stopClicked = StopCommands;
        cardClicked = CardClicked;
        lockedClicked = LockedCardClicked;
    }

    public bool IsInitialized => isInitialized;
    public bool IsEventTaked => isEventTaked;

    public CommandCard? selectedCommand => selected;

    public string currentCommandID => selected != null ? selected.commandID : "";

    public ICommandExecuter? currentExecuter => GetCurrentExecuter();

    public ICommandExecuter? GetCurrentExecuter()
    {
        var executer = selectedExecuter != null ? selectedExecuter.executer : null;
        return IsLive(executer) ? executer : null;
    }

    // Templates of absent teammates are Teammates too; only a registered one is on the level.
    static bool IsLive(ICommandExecuter? executer)
        => executer is Teammate teammate && IsAlive(teammate) && CommandsManager.Instance is { } manager && manager.commandExecuters.Contains(teammate);

    /// <summary>A command whose target the player still has to choose in the world.</summary>
    public bool SelectedSecondCommandLine() => selected != null && IsWorldTarget(selected.commandID);

    protected override void OnEnable()
    {
        base.OnEnable();
        saves = FindFirstObjectByType<SaveController>();
        if (saves == null) return;
        saves.OnEndingLoadingEvent.AddListener(InitAfterLoad);
        saves.OnStartLoadingEvent.AddListener(RemoveAllSubscribe);
    }

    protected override void OnDisable()
    {
        if (saves != null)
        {
            saves.OnEndingLoadingEvent.RemoveListener(InitAfterLoad);
            saves.OnStartLoadingEvent.RemoveListener(RemoveAllSubscribe);
        }
        base.OnDisable();
    }

    /// <summary>Wires the panel to the mode, the cards and the roster; a second call before the next load does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        if (buildingMenu != null) buildingMenu.OnModeChanged += Reset;
        foreach (var card in commandCards)
            if (card != null) card.onClick += commandClicked;
        if (stopCommandsCard != null) stopCommandsCard.onClick += stopClicked;
        var manager = CommandsManager.Instance;
        if (manager != null)
        {
            manager.onChanged -= UpdateCards;
            manager.onChanged += UpdateCards;
        }
        isEventTaked = true;
        UpdateCards();
        isInitialized = true;
        EngineLog.Log("CommandsUI initialised", this);
    }

    // The start-up's own load ends inside the save system's start, before the panel's turn in the bootstrap's order;
    // only a panel the bootstrap has wired once is wired again after a load.
    void InitAfterLoad()
    {
        if (isEventTaked) Init();
    }

    void RemoveAllSubscribe()
    {
        if (!isInitialized) return;
        if (buildingMenu != null) buildingMenu.OnModeChanged -= Reset;
        foreach (var card in commandCards)
            if (card != null) card.onClick -= commandClicked;
        if (stopCommandsCard != null) stopCommandsCard.onClick -= stopClicked;
        isInitialized = false;
    }

    protected override void OnDestroy()
    {
        RemoveAllSubscribe();
        if (!AbstractSingleton<CommandsManager>.quiting && FindFirstObjectByType<CommandsManager>() is { } manager) manager.onChanged -= UpdateCards;
        foreach (var (card, executer) in wired) executer.onChanged -= sync;
        wired.Clear();
        base.OnDestroy();
    }

    /// <summary>Rebuilds the teammate cards: present teammates in registration order, then absent ones in roster order.</summary>
    public void UpdateCards()
    {
        var manager = CommandsManager.Instance;
        if (manager == null) return;
        var registered = manager.GetRegisteredCommandExecuters();
        var known = manager.GetKnownCommandExecuters();
        known.RemoveAll(k => registered.Exists(r => r.id == k.id));
        var toShow = new List<ICommandExecuter>(registered);
        toShow.AddRange(known);

        foreach (var card in cards)
        {
            if (!card.gameObject.activeSelf) continue;
            int at = card.executer != null ? toShow.IndexOf(card.executer) : -1;
            if (at >= 0)
            {
                card.SetAvailable(registered.Contains(card.executer!));
                toShow.RemoveAt(at);
                continue;
            }
            Release(card);
        }
        foreach (var executer in toShow)
        {
            var card = GetCard();
            bool present = registered.Contains(executer);
            card.SetExecuter(executer, present ? 0 : executer.openAtLevel + 1);
            card.onClick += cardClicked;
            card.onClickLocked += lockedClicked;
            executer.onChanged += sync;
            wired[card] = executer;
        }
        if (selectedExecuter == null || !selectedExecuter.gameObject.activeSelf)
            foreach (var card in cards)
                if (card.gameObject.activeSelf)
                {
                    CardClicked(card);
                    break;
                }
    }

    void Release(ExecuterCard card)
    {
        if (wired.Remove(card, out var executer)) executer.onChanged -= sync;
        card.onClick -= cardClicked;
        card.onClickLocked -= lockedClicked;
        card.gameObject.SetActive(false);
    }

    /// <summary>A hidden card again, or a new one under the first holder while it has room for three.</summary>
    public ExecuterCard GetCard()
    {
        foreach (var card in cards)
            if (!card.gameObject.activeSelf)
            {
                card.gameObject.SetActive(true);
                return card;
            }
        if (cardPrefab == null) throw new InvalidOperationException("The team panel has no teammate card template");
        Transform? holder = teammateCardHolders.Count > 0 ? teammateCardHolders[0] : null;
        if (holder != null && teammateCardHolders.Count > 1 && ActiveCards(holder) > 2) holder = teammateCardHolders[1];
        var made = Instantiate(cardPrefab, holder);
        made.transform.localScale = cardPrefab.transform.localScale;
        made.transform.localPosition = cardPrefab.transform.localPosition;
        made.name = "TeammateCard" + cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        made.gameObject.SetActive(true);
        cards.Add(made);
        return made;
    }

    int ActiveCards(Transform holder)
    {
        int n = 0;
        foreach (var card in cards)
            if (card.gameObject.activeSelf && card.transform.parent == holder) n++;
        return n;
    }

    public void CardClicked(ExecuterCard card)
    {
        if (QuitingManager.quiting) return;
        if (!Allowed("SelectExecuter", card.executer?.id)) return;
        selectedExecuter = card;
        foreach (var other in cards)
            if (other.button != null) other.button.interactable = !ReferenceEquals(other, card);
        selectedExecuterUI?.Set(card.executer);
        selectedExecuterHUD?.Set(card.executer);
        commandPanel?.Set(card.executer);
        if (selected != null && IsWorldTarget(selected.commandID)) selected = null;
        SyncCommandCardsState();
    }

    public void CommandCardClicked(CommandCard card)
    {
        EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_npc_command);
        var executer = currentExecuter;
        if (card.syncState)
        {
            if (executer != null && executer.currentCommand?.commandID == card.commandID)
            {
                if (!Allowed("StopCommand", executer)) return;
                executer.Stop();
            }
            else
            {
                if (!Allowed("ApplyCommand", (card.commandID, (ICommandAssignable?)null))) return;
                onCommand?.Invoke(card.commandID);
            }
        }
        else if (ReferenceEquals(selected, card))
        {
            if (!Allowed("CancelCommandSelect", card.commandID)) return;
            selected = null;
        }
        else
        {
            if (!Allowed("CommandSelect", card.commandID)) return;
            selected = card;
        }
        executer = currentExecuter;
        if (executer != null)
            EventBus.Dispatch(new OnBehaviourApply(executer.id, card.commandID, executer.currentCommand?.commandID == card.commandID));
        SyncCommandCardsState();
        if (!card.syncState && assistantsPanel != null) assistantsPanel.SetActive(false);
    }

    public void StopCommands(CommandCard card)
    {
        var executer = currentExecuter;
        if (executer != null)
        {
            var analyticsID = executer.currentCommand?.analyticsID;
            if (!string.IsNullOrEmpty(analyticsID))
                Analytics.SendEntry(Analytics.commandStopPanel.Replace("%%1", executer.id).Replace("%%2", analyticsID), "/");
            if (Allowed("StopCommand", executer)) executer.Stop();
        }
        SyncCommandCardsState();
    }

    /// <summary>Brings every card's highlight in step with the selection and the teammate; answers whether any changed.</summary>
    public bool SyncCommandCardsState()
    {
        if (QuitingManager.quiting) return false;
        bool changed = false;
        var executer = currentExecuter;
        foreach (var card in cards)
        {
            bool on = card.executer != null && ReferenceEquals(card.executer, executer);
            if (card.selected != on) changed = true;
            card.SetSelectedState(on);
        }
        var current = executer?.currentCommand?.commandID;
        foreach (var card in commandCards)
        {
            if (card == null) continue;
            bool on = card.syncState ? executer != null && current == card.commandID : ReferenceEquals(card, selected);
            if (card.selected != on) changed = true;
            card.SetSelectedState(on, on);
        }
        if (selectedExecuter != null && stopCommandsCard != null)
        {
            // An absent teammate's card has no command to stop.
            var teammate = executer;
            bool idle = teammate == null || string.IsNullOrEmpty(teammate.currentCommand?.commandID);
            stopCommandsCard.SetDisabledState(idle && (teammate == null || !teammate.CommandState("UseInHands")));
        }
        selectedExecuterUI?.Apply();
        selectedExecuterHUD?.Apply();
        if (commandPanel != null)
        {
            if (selected == null || selected.syncState) commandPanel.Hide();
            else commandPanel.Show(selected);
        }
        if (changed) onChanged?.Invoke();
        return changed;
    }

    /// <summary>Drops a selected selection card; runs on every mode change and after a command was applied.</summary>
    public void Reset()
    {
        if (selected != null && !selected.syncState) selected = null;
        SyncCommandCardsState();
    }

    public void CommandApplied()
    {
        EngineLog.LogError("Command applied", this);
        if (closeAfterCommand) buildingMenu?.AssModeButton();
        else if (assistantsPanel != null) assistantsPanel.SetActive(true);
    }

    public void Cancel()
    {
        if (!Allowed("CancelCommandSelect", selected)) return;
        if (selected != null && !selected.syncState) CommandCardClicked(selected);
        if (assistantsPanel != null) assistantsPanel.SetActive(true);
    }

    public void LockedCardClicked(ExecuterCard card)
    {
        if (lockedCardInfoTag == null) return;
        lockedCardInfoTag.transform.position = card.transform.position + new Vector3(50f, 0f, 0f);
        lockedCardInfoTag.SetActive(true);
        if (lockedCardInfo != null && card.executer != null)
        {
            lockedCardInfo.text = LocalizationManager.GetTranslation("ui/team_unlock_bubble", "%%1 lvl.")
                .Replace("%%2", (card.executer.openAtLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Replace("%%1", card.executer.localizedName);
        }
        hideTagTween?.Kill();
        var tag = lockedCardInfoTag;
        hideTagTween = Tween.DelayedCall(2f, () => { if (tag != null) tag.SetActive(false); }, ignoreTimeScale: true);
    }

    /// <summary>Bound to the team panel's toggle: the HUD's teammate display shows while the panel is folded in team mode.</summary>
    public void PanelEnabledState(bool state)
    {
        if (selectedExecuterHUD == null) return;
        selectedExecuterHUD.gameObject.SetActive(!state && buildingMenu != null && buildingMenu.CurrentMode == BuildingMenu.Mode.Assistants);
    }

    /// <summary>Taps the first card of a present teammate with the id.</summary>
    public void SelectExecuter(string id)
    {
        foreach (var card in cards)
            if (card.executer != null && card.executer.id == id && IsLive(card.executer))
            {
                CardClicked(card);
                return;
            }
    }

    /// <summary>Taps the first card of the executer.</summary>
    public void ExecuterSelected(ICommandExecuter executer)
    {
        foreach (var card in cards)
            if (card.executer != null && (ReferenceEquals(card.executer, executer) || (card.gameObject.activeSelf && card.executer.id == executer.id && IsLive(card.executer))))
            {
                CardClicked(card);
                return;
            }
    }

    public CommandCard? GetCommandCard(string commandID)
    {
        foreach (var card in commandCards)
            if (card != null && card.commandID == commandID) return card;
        return null;
    }

    public ExecuterCard? GetExecuterCard(string executerID)
    {
        foreach (var card in cards)
            if (card.executer != null && card.executer.id == executerID && IsLive(card.executer)) return card;
        return null;
    }

    static bool Allowed(string action, object? data)
    {
        var gate = PermisionsManager.Instance;
        return gate == null || gate.IsActionAllowed(action, data);
    }
}
