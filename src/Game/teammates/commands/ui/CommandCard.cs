/*
 * Holds the look of one command card and passes its taps on through onClick; what a tap does is
 * decided by the subscriber. Selection, blinking and disabling are set from outside and change
 * only the card's visuals and its button. The title is translated at Start and again on each
 * language change.
 */
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// A command card of the team panel. A selection card marks the command the player is aiming; a state card
/// (<see cref="syncState"/>) carries its command out on the tap and is lit while the teammate runs it.
/// </summary>
public class CommandCard : Behaviour
{
    public Animator? anim;
    public Image? icon;
    public Image? gradient;
    public Image? image;
    public Text? lblTitle;
    public Text? lblTitleSelected;
    public string commandID = "";
    public string locKey = "";
    public string panelNameKey = "";
    public string panelDescKey = "";
    public Image? frame;
    public Button? button;
    public bool syncState;
    public bool isStopActivityCommand;
    public string BLINK_KEY = "Blink";
    public Color GradientColorDeactivated = new(0.3f, 0.3f, 0.32f, 0.6f);
    public Color IconColorDeactivated = new(0.5f, 0.5f, 0.5f, 0.6f);
    public Color TitleColorDeactivated = new(0.6f, 0.6f, 0.6f, 0.7f);
    public Color ImageColorDeactivated = new(0.2f, 0.2f, 0.22f, 0.7f);
    /// <summary>
    /// The enabled look, white until GetColors copies the real colours from the parts that are
    /// wired.
    /// </summary>
    public Color GradientColor = Color.white;
    public Color IconColor = Color.white;
    public Color TitleColor = Color.white;
    public Color ImageColor = Color.white;

    public event Action<CommandCard>? onClick;

    bool selectedState;
    bool blinkState;
    bool languageHooked;

    public bool selected => selectedState;
    public bool isBlink => blinkState;

    protected override void Start()
    {
        ApplyLocalization();
        if (languageHooked) return;
        // Remembers that the handler was added, so OnDestroy removes just what Start hooked. The
        // event is static and would otherwise keep calling a destroyed card.
        languageHooked = true;
        LocalizationManager.OnLanguageChanged += ApplyLocalization;
    }

    protected override void OnDestroy()
    {
        if (languageHooked) LocalizationManager.OnLanguageChanged -= ApplyLocalization;
        languageHooked = false;
        base.OnDestroy();
    }

    /// <summary>Bound to the card's button.</summary>
    public void Clicked() => onClick?.Invoke(this);

    public void ApplyLocalization()
    {
        // A card without a translation key shows its command id as the title.
        var title = string.IsNullOrEmpty(locKey) ? commandID : LocalizationManager.GetTranslation(locKey, "");
        if (lblTitle != null) lblTitle.text = title;
        if (lblTitleSelected != null) lblTitleSelected.text = title;
    }

    public void SetSelectedState(bool selected, bool blink)
    {
        // The two flags are independent: the frame follows selected and the animator follows
        // blink, so a card can blink without being framed.
        selectedState = selected;
        blinkState = blink;
        if (frame != null) frame.gameObject.SetActive(selected);
        if (anim != null) anim.SetBool(BLINK_KEY, blink);
    }

    public void SetDisabledState(bool disabled)
    {
        if (button != null) button.interactable = !disabled;
        // Other cards only lose or regain their button here; recolouring is limited to the
        // stop-activity card.
        if (!isStopActivityCommand) return;
        if (gradient != null) gradient.color = disabled ? GradientColorDeactivated : GradientColor;
        if (icon != null) icon.color = disabled ? IconColorDeactivated : IconColor;
        if (lblTitle != null) lblTitle.color = disabled ? TitleColorDeactivated : TitleColor;
        if (image != null) image.color = disabled ? ImageColorDeactivated : ImageColor;
    }

    /// <summary>Takes the colours the card shows now as its enabled look.</summary>
    public void GetColors()
    {
        // Call this while the card has its enabled look. SetDisabledState(false) paints these
        // values back, so dimmed colours taken here would become the enabled ones.
        if (gradient != null) GradientColor = gradient.color;
        if (icon != null) IconColor = icon.color;
        if (lblTitle != null) TitleColor = lblTitle.color;
        if (image != null) ImageColor = image.color;
    }
}
