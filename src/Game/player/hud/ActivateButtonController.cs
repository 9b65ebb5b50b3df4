/*
 * Sets two button objects from events instead of polling. Start subscribes OnListChanged and
 * OnSitdown to their sources and then runs one pass, so the buttons are right before the first
 * event. On foot, the selected command or the communicator's pairs decide; while sitdown is set,
 * the same events lead to a scan of what belongs to the seat. Both paths end in Set.
 */
using Engine;
using Keldra.Interactions;

/// <summary>Shows the "Activate" button where something in reach, or on the seat, can be switched.</summary>
public class ActivateButtonController : Behaviour
{
    public BuildingMenu? buildingMenu;
    public InteractionCommunicator? communicator;
    public SitdownAbility? sitdownAbility;
    public SitdownAbilityTP? sitdownAbilityTP;
    public CommandsUI? commandsUI;
    public GameObject? button;
    public GameObject? inactiveButton;
    public bool sitdown;

    readonly List<IActivatable> collected = new();

    protected override void Start()
    {
        communicator?.onListChanged.AddListener(OnListChanged);
        if (commandsUI != null) commandsUI.onChanged += OnListChanged;
        buildingMenu?.onModeChanged.AddListener(OnModeChanged);
        if (sitdownAbility != null) sitdownAbility.onStateChanged += OnSitdown;
        if (sitdownAbilityTP != null) sitdownAbilityTP.onStateChanged += OnSitdown;
        OnListChanged();
    }

    // Plain events keep a destroyed controller alive and called; the engine's events skip it on their own.
    protected override void OnDestroy()
    {
        if (commandsUI != null) commandsUI.onChanged -= OnListChanged;
        if (sitdownAbility != null) sitdownAbility.onStateChanged -= OnSitdown;
        if (sitdownAbilityTP != null) sitdownAbilityTP.onStateChanged -= OnSitdown;
        base.OnDestroy();
    }

    void OnModeChanged(BuildingMenu.Mode mode) => OnListChanged();

    public void OnListChanged()
    {
        // While seated, list, command and mode events rerun the seat scan. OnSitdown(false) clears
        // the flag before calling back here, which keeps the two methods from calling each other
        // endlessly.
        if (sitdown)
        {
            OnSitdown(true);
            return;
        }
        bool shown;
        bool secondLine = commandsUI != null && commandsUI.SelectedSecondCommandLine();
        // A selected command outranks whatever is in reach: the pairs are not even asked for.
        if (commandsUI != null && commandsUI.selectedCommand != null) shown = !secondLine;
        else shown = communicator != null && (communicator.HavePair(typeof(IActivatable), "Activate", false, false)
                                              || communicator.HavePair(typeof(Teammate), "Activate", false, true));
        Set(button, shown);
        // On the second command line the inactive button is hidden too, so with a command selected
        // neither button shows.
        if (inactiveButton != null) Set(inactiveButton, !shown && !secondLine);
    }

    public void OnSitdown(bool sitting)
    {
        if (!sitting)
        {
            sitdown = false;
            OnListChanged();
            return;
        }
        sitdown = true;
        collected.Clear();
        Collect(sitdownAbility != null ? sitdownAbility.currentSeat : null);
        Collect(sitdownAbilityTP != null ? sitdownAbilityTP.currentSeat : null);
        bool shown = false;
        // One usable entry is enough, so an object collected twice does no harm. A group counts
        // only while Visible.
        foreach (var a in collected)
            if (a is not GroupActivate group || group.Visible)
            {
                shown = true;
                break;
            }
        Set(button, shown);
        Set(inactiveButton, !shown);
    }

    void Collect(SitdownInterface? seat)
    {
        if (seat == null) return;
        if (seat.parent != null) CollectUnder(seat.parent.gameObject);
        // The mountable's current slot can name a second body whose activatables also count for
        // this seat.
        var mountable = seat.GetComponentInParent<Mountable>();
        var slot = mountable != null ? mountable.currentSlot : null;
        if (slot != null && slot.replaceRb != null) CollectUnder(slot.replaceRb.gameObject);
    }

    void CollectUnder(GameObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Behaviour>())
            if (b is IActivatable a && b.gameObject.activeInHierarchy) collected.Add(a);
    }

    static void Set(GameObject? go, bool state)
    {
        if (go != null && go.activeSelf != state) go.SetActive(state);
    }
}
