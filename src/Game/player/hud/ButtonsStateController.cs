using Engine;
using Keldra.Core;

/// <summary>
/// The secondary HUD buttons (telekinesis, drop, stand up) and a registry of named buttons that any component may
/// veto. Applying a veto only ever hides; a button shows again when its own controller or the tutorial shows it.
/// </summary>
public class ButtonsStateController : AbstractSingleton<ButtonsStateController>
{
    [Serializable]
    public class ButtonSettings
    {
        public string buttonID = "";
        public GameObject? button;
        public List<object?> hideRequests = new();
        public EnableTracker? tracker;
    }

    public GameObject? dropButton;
    public GameObject? telekinesisButton;
    public GameObject? standUpButton;
    public CommandsUI? commandsUI;
    public SitdownUIController? sitdownUI;
    public StopButtonController? stopButtonUI;
    public List<ButtonSettings> buttons = new();

    protected override void Start()
    {
        if (commandsUI != null) commandsUI.onChanged += OnStateChanged;
        foreach (var settings in buttons)
        {
            if (settings.button == null) continue;
            settings.tracker = settings.button.AddComponent<EnableTracker>();
            settings.tracker.log = false;
            // Whoever shows a tracked button, a remaining veto hides it again at once.
            settings.tracker.onEnable += CheckButtons;
        }
    }

    // Plain events keep a destroyed controller alive and called; the engine's events skip it on their own.
    protected override void OnDestroy()
    {
        if (commandsUI != null) commandsUI.onChanged -= OnStateChanged;
        foreach (var settings in buttons)
            if (settings.tracker != null) settings.tracker.onEnable -= CheckButtons;
        base.OnDestroy();
    }

    public void ButtonHideRequest(string buttonID, bool state, object sender)
    {
        var settings = GetButtonSettings(buttonID);
        if (settings == null) return;
        if (state)
        {
            if (!settings.hideRequests.Contains(sender)) settings.hideRequests.Add(sender);
        }
        else settings.hideRequests.Remove(sender);
        Apply(settings);
    }

    public ButtonSettings? GetButtonSettings(string buttonID)
    {
        foreach (var settings in buttons)
            if (settings.buttonID == buttonID) return settings;
        return null;
    }

    public void CheckButtons()
    {
        foreach (var settings in buttons) Apply(settings);
    }

    public void OnStateChanged()
    {
        bool shown = commandsUI == null || !commandsUI.SelectedSecondCommandLine();
        Set(telekinesisButton, shown);
        Set(dropButton, shown);
        Set(standUpButton, shown);
        if (shown)
        {
            sitdownUI?.OnStateChanged(sitdownUI.currentState);
            stopButtonUI?.OnListChanged();
        }
        CheckButtons();
    }

    static void Apply(ButtonSettings settings)
    {
        settings.hideRequests.RemoveAll(static r => r is not (GameObject or Component) || !IsAlive((EngineObject)r));
        if (settings.hideRequests.Count > 0 && settings.button != null && settings.button.activeSelf) settings.button.SetActive(false);
    }

    static void Set(GameObject? go, bool state)
    {
        if (go != null && go.activeSelf != state) go.SetActive(state);
    }
}
