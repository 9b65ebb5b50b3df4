/*
 * Shows one executer with its picture, name, opening level and lock, and reports taps through one
 * event when it is available and another when it is locked. SetExecuter fills the card and
 * SetAvailable changes the lock later; both redraw through Apply, which also runs on a language
 * change.
 */
using Engine;
using Engine.UI;

/// <summary>A teammate card of the team panel: a present teammate, or one still to be unlocked at its level.</summary>
public class ExecuterCard : Behaviour
{
    public Image? icon;
    public Text? lblName;
    public Image? frame;
    public Button? button;
    public GameObject? icnLock;
    public Text? lblOpenLevel;
    [NonSerializedField] public ICommandExecuter? executer;
    public int openLevel;

    public event Action<ExecuterCard>? onClick;
    public event Action<ExecuterCard>? onClickLocked;

    bool available = true;
    bool selectedState;
    bool languageHooked;

    public bool IsAvalilable => available;
    public bool selected => selectedState;
    /// <summary>
    /// Null when the executer is something other than a Teammate, such as a forwarder.
    /// </summary>
    public Teammate? ExecuterTeammate => executer as Teammate;

    protected override void OnEnable()
    {
        base.OnEnable();
        // OnEnable can run many times, so the flag keeps it to one subscription. That lasts until
        // OnDestroy, so a hidden card follows language changes too.
        if (languageHooked) return;
        languageHooked = true;
        LocalizationManager.OnLanguageChanged += Apply;
    }

    protected override void OnDestroy()
    {
        if (languageHooked) LocalizationManager.OnLanguageChanged -= Apply;
        languageHooked = false;
        base.OnDestroy();
    }

    public void Clicked()
    {
        if (executer == null) return;
        if (!available)
        {
            onClickLocked?.Invoke(this);
            return;
        }
        onClick?.Invoke(this);
        // Sent only for available cards, after the subscribers have handled the tap.
        Analytics.SendEntry(Analytics.teamChooseInPanel.Replace("%%", executer.id), "/");
    }

    public void Apply()
    {
        // The name label is required: without it the picture, level and lock are not redrawn
        // either.
        if (executer == null || lblName == null) return;
        if (icon != null) icon.sprite = executer.icon;
        var name = executer.localizedName;
        lblName.text = string.IsNullOrEmpty(name) ? executer.id : name;
        if (lblOpenLevel != null)
            lblOpenLevel.text = openLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + LocalizationManager.GetTranslation("store/store_scene_lvl", "");
        if (icnLock != null) icnLock.SetActive(!available);
    }

    public void SetExecuter(ICommandExecuter? executer, int openLevel)
    {
        this.executer = executer;
        this.openLevel = openLevel;
        // Levels 0 and 1 count as open from the start. A card with level 5 begins locked and stays
        // so until SetAvailable(true).
        available = openLevel < 2;
        Apply();
    }

    public void SetAvailable(bool avalilable)
    {
        available = avalilable;
        Apply();
    }

    public void SetSelectedState(bool selected)
    {
        selectedState = selected;
        if (frame != null) frame.gameObject.SetActive(selected);
    }
}
