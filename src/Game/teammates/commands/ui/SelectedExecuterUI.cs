/*
 * Draws the selected executer's picture, name, current activity and walk/run switch, and redraws
 * when that executer or the language changes. Set stores the executer and calls Apply, which first
 * moves the onChanged subscription to it and then repaints everything from its present state.
 * SwitchRunState sends Run or Walk through CommandsManager and finishes with the same repaint.
 */
using Engine;
using Engine.UI;

/// <summary>The selected teammate: picture, name, what it is doing, and its walk/run switch.</summary>
public class SelectedExecuterUI : Behaviour
{
    static readonly Color RunOn = new(0f, 1f, 0f, 1f), Clear = new(0f, 0f, 0f, 0f), WalkOn = new(0f, 1f, 1f, 1f);
    static readonly Color RunGradientOn = new(0f, 1f, 0f, 0.3f), Black = new(0f, 0f, 0f, 1f), WalkGradientOn = new(0f, 1f, 1f, 0.3f);
    static readonly Color IconLit = new(1f, 1f, 1f, 1f), IconDim = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? icon;
    public Text? lblName;
    public Text? lblState;
    public Image? walkImg;
    public Image? runImg;
    public Image? runIcon;
    public Image? walkIcon;
    public Image? walkGradient;
    public Image? runGradient;
    [NonSerializedField] public ICommandExecuter? currentExecuter;
    public bool runState;
    public string notSelectedKey = "Not Selected";
    public string noCommandKey = "ui/assistant_state_inactive";

    /// <summary>
    /// The executer whose onChanged is hooked at present. It is kept apart from currentExecuter,
    /// which can be assigned from outside, so that Apply can notice the difference and unhook the
    /// right one.
    /// </summary>
    ICommandExecuter? listened;
    bool languageHooked;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!languageHooked)
        {
            // Hooked once and kept while the display is disabled; OnDestroy removes it.
            languageHooked = true;
            LocalizationManager.OnLanguageChanged += UpdateState;
        }
        // Brings the display up to date with whatever changed while it was disabled.
        UpdateState();
    }

    protected override void OnDestroy()
    {
        if (languageHooked) LocalizationManager.OnLanguageChanged -= UpdateState;
        languageHooked = false;
        // Unhooked through listened, since currentExecuter may already be another executer.
        if (listened != null) listened.onChanged -= Apply;
        listened = null;
        base.OnDestroy();
    }

    public void Set(ICommandExecuter? executer)
    {
        currentExecuter = executer;
        Apply();
    }

    public void UpdateState() => Apply();

    public void Apply()
    {
        // Only the shown teammate's changes redraw this display.
        if (!ReferenceEquals(listened, currentExecuter))
        {
            if (listened != null) listened.onChanged -= Apply;
            listened = currentExecuter;
            if (listened != null) listened.onChanged += Apply;
        }
        // Comes after the subscription has moved, so the hook stays correct even when there is no
        // label to draw on.
        if (lblName == null) return;
        var executer = currentExecuter;
        if (executer == null)
        {
            if (icon != null) icon.sprite = null;
            lblName.text = Translate(notSelectedKey);
            if (lblState != null) lblState.text = "";
            // With nobody selected the switch is painted in its walking colours.
            Colours(false);
            return;
        }
        // Read from the executer on each redraw, so the switch follows a change of pace made
        // elsewhere.
        runState = executer.CommandState("Run");
        if (icon != null) icon.sprite = executer.icon;
        var name = executer.localizedName;
        // An executer without a localized name is shown by its id.
        lblName.text = string.IsNullOrEmpty(name) ? executer.id : name;
        var command = executer.currentCommand;
        // No command, or one with an empty id, shows the inactive text; otherwise the command's
        // own action text is shown.
        if (lblState != null)
            lblState.text = Translate(command == null || string.IsNullOrEmpty(command.commandID) ? noCommandKey : command.actionLoc);
        Colours(runState);
    }

    static string Translate(string key) => LocalizationManager.GetTranslation(key, "");

    void Colours(bool running)
    {
        // Walk and run are painted as opposites, so exactly one side is lit.
        if (runImg != null) runImg.color = running ? RunOn : Clear;
        if (walkImg != null) walkImg.color = running ? Clear : WalkOn;
        if (runGradient != null) runGradient.color = running ? RunGradientOn : Black;
        if (walkGradient != null) walkGradient.color = running ? Black : WalkGradientOn;
        if (runIcon != null) runIcon.color = running ? IconLit : IconDim;
        if (walkIcon != null) walkIcon.color = running ? IconDim : IconLit;
    }

    /// <summary>Bound to the walk/run button: issues "Run" or "Walk" only when the teammate is not doing it already.</summary>
    public void SwitchRunState()
    {
        // Flipped first to get the wanted state, which is then compared with the real one. From
        // walking, false becomes true and Run is issued; if the executer already runs, nothing is
        // sent.
        runState = !runState;
        var executer = currentExecuter;
        if (executer != null)
        {
            bool running = executer.CommandState("Run");
            var commands = CommandsManager.Instance;
            if (runState && !running) commands?.ExecuteCommand("Run", executer, null, null);
            else if (!runState && running) commands?.ExecuteCommand("Walk", executer, null, null);
        }
        // Reads the executer's state back, so if the command did not take effect the switch
        // returns to what the executer reports.
        Apply();
    }
}
