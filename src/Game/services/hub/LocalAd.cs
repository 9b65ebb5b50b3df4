/*
 * Shows one promoted game at a time on a single shared instance. Show builds the instance if
 * needed, and ShowNext moves to the next entry, turns on its layout and starts the countdown.
 * Update then swaps the timer for the close button when the time is up, and Hide closes the screen
 * and raises OnHide, which the caller uses to restore what it held.
 */
using Engine;
using Engine.UI;

namespace Dovrane.Master;

/// <summary>
/// The self-promotion screen: the next promoted game (never this one), closable only after a few seconds of real
/// time. Built from the template "LocalAd" on first use and kept across scene loads.
/// </summary>
public class LocalAd : Behaviour
{
    public const string TemplateName = "LocalAd";
    public const string StorePagePath = "/store/apps/details";

    public static event Action? OnHide;
    public static LocalAd? instance;

    public Button? closeAdButton;
    public Text? timerText;
    public float blockAdTimeMax = 6f;
    public List<Ads> ads = new();
    public float blockCloseWindowTimer;
    public bool verticalOrientation;
    /// <summary>
    /// Starts at -1 so that the first advance lands on entry 0.
    /// </summary>
    public int index = -1;

    /// <summary>The app store's address, from the hub's settings.</summary>
    public static string storePageUrl = "https://store.invalid";

    int secondsShown = -1;

    static LocalAd() => Runtime.RegisterReset(static () => { OnHide = null; instance = null; storePageUrl = "https://store.invalid"; });

    /// <summary>One promoted game: its two layouts and its store identity.</summary>
    public class Ads
    {
        public GameObject? horizontalObj;
        public GameObject? verticalObj;
        public string applicationIdentifier = "";
        public string marketGameName = "";
        public string marketGameId = "";
    }

    public static bool IsShowing => instance && instance!.gameObject.activeSelf;

    public static void Show()
    {
        if (!instance)
        {
            var template = Resources.LoadTemplate(TemplateName) ?? throw new InvalidOperationException("No template named " + TemplateName);
            var go = Instantiate(template);
            DontDestroyOnLoad(go);
            instance = go.GetComponent<LocalAd>() ?? throw new InvalidOperationException(TemplateName + " has no LocalAd");
        }
        instance!.ShowNext();
    }

    void ShowNext()
    {
        if (ads.Count == 0) throw new InvalidOperationException(TemplateName + " lists no promotion");
        index = (index + 1) % ads.Count;
        // Steps past this game's own entry. With three entries and index 2, the advance wraps to
        // 0; if entry 0 is this game, entry 1 is shown.
        if (PromotesThisApp(ads[index])) index = (index + 1) % ads.Count;
        var entry = ads[index];
        var layout = verticalOrientation ? entry.verticalObj : entry.horizontalObj;
        if (layout) layout!.SetActive(true);
        blockCloseWindowTimer = blockAdTimeMax;
        ShowSeconds((int)blockCloseWindowTimer);
        if (timerText) timerText!.gameObject.SetActive(true);
        if (closeAdButton) closeAdButton!.gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    static bool PromotesThisApp(Ads entry)
    {
        var self = Application.identifier;
        return entry.applicationIdentifier == self || entry.marketGameName == self || entry.marketGameId == self;
    }

    /// <summary>
    /// The cast matters: in whole numbers 1920 / 1080 is 1 and would count as vertical. A square
    /// screen does count as vertical.
    /// </summary>
    protected override void Start() => verticalOrientation = (float)Screen.width / Screen.height <= 1f;

    protected override void Update()
    {
        // Zero or less means the countdown is over, so the swap to the close button happens once a
        // showing.
        if (blockCloseWindowTimer <= 0f) return;
        // Unscaled time keeps the countdown running while the caller holds the time scale at 0.
        blockCloseWindowTimer -= Engine.Time.unscaledDeltaTime;
        if (blockCloseWindowTimer <= 0f)
        {
            if (timerText) timerText!.gameObject.SetActive(false);
            if (closeAdButton) closeAdButton!.gameObject.SetActive(true);
        }
        else ShowSeconds((int)blockCloseWindowTimer);
    }

    void ShowSeconds(int seconds)
    {
        // The text is rebuilt only when the whole second changes. Fractions are cut off, so 5.9
        // shows 5 and the last second shows 0.
        if (seconds == secondsShown || !timerText) return;
        secondsShown = seconds;
        timerText!.text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Hide()
    {
        // Deactivated before the event, so IsShowing is already false for listeners.
        gameObject.SetActive(false);
        OnHide?.Invoke();
        foreach (var entry in ads)
        {
            if (entry.horizontalObj) entry.horizontalObj!.SetActive(false);
            if (entry.verticalObj) entry.verticalObj!.SetActive(false);
        }
    }

    /// <summary>The shown game's store page; links are validated and written to the platform outbox, never run.</summary>
    public void GoToUrl()
    {
        // The index is -1 until something has been shown, and then there is no page to open.
        if (index < 0 || index >= ads.Count) return;
        var id = ads[index].applicationIdentifier;
        if (string.IsNullOrEmpty(id)) return;
        // Trimming the slash avoids a double one before the path, and escaping keeps the id a
        // single query value.
        Application.OpenURL(storePageUrl.TrimEnd('/') + StorePagePath + "?id=" + Uri.EscapeDataString(id));
    }
}
