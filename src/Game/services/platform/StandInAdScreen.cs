/*
 * Draws the placeholder advert and runs it on real time, reporting each event to StandInAdSdk.
 * Create builds the one hidden screen, and Open fills it in for a show and activates it. From then
 * on Update calls Step each frame, which moves the bar, earns the reward, counts down, reveals the
 * cross and closes the advert if its outcome says so. Close hides the screen and reports the end.
 * The same objects serve show after show, so any new per-show state has to be reset in Open.
 */
using System.Globalization;
using System.Numerics;
using Dovrane.Master;
using Engine;
using Engine.UI;

/// <summary>
/// The stand-in's placeholder advert: it covers the window above everything and takes every click and touch, shows
/// the format and the placement as the SDK got them, fills a progress line over the advert's length of real time,
/// and offers its close cross after a while. The game runs on under it.
/// </summary>
public sealed class StandInAdScreen : Behaviour
{
    public const string CanvasName = "StandInAdScreen";
    public const string CloseButtonName = "AdCloseButton";
    public const int SortingOrder = 32000;

    public Text? formatText, placementText, countdownText, rewardText;
    public RectTransform? progressFill;
    public Button? closeButton;

    StandInAdSdk? sdk;
    AdFormat format;
    string unitId = "";
    string? placement;
    /// <summary>
    /// The SDK's own object for the format, not a copy: a value changed while the advert is open
    /// counts from the next Step.
    /// </summary>
    StandInAdConfig config = new();
    double openedAt;
    /// <summary>
    /// Set once per show, so the reward is reported once; Close passes it on.
    /// </summary>
    bool rewarded;
    /// <summary>
    /// The number now in the countdown label; -1 means the label is blank.
    /// </summary>
    int secondsShown = -1;

    public bool IsOpen => gameObject.activeSelf;
    public AdFormat Format => format;
    public string? Placement => placement;
    public bool RewardEarned => rewarded;
    public bool CloseShown => closeButton != null && closeButton!.gameObject.activeSelf;

    internal static StandInAdScreen Create(StandInAdSdk sdk)
    {
        var go = new GameObject(CanvasName);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        StandInUi.Scale(go);
        go.AddComponent<GraphicRaycaster>();
        var back = UiRect.Stretch("AdBackground", go.transform);
        // Raycast target: the advert takes every click and touch meant for the game under it.
        back.gameObject.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.09f, 0.97f);
        var body = back.gameObject.AddComponent<Button>();
        StandInUi.Label("AdTitle", go.transform, new Vector2(900, 90), new Vector2(0, 260), 64, "Advertisement");
        var screen = go.AddComponent<StandInAdScreen>();
        // Bound only here because the background button is made before the screen component
        // exists.
        body.onClick.AddListener(screen.Click);
        screen.sdk = sdk;
        screen.formatText = StandInUi.Label("AdFormat", go.transform, new Vector2(900, 50), new Vector2(0, 170), 36, "");
        screen.placementText = StandInUi.Label("AdPlacement", go.transform, new Vector2(1200, 44), new Vector2(0, 110), 28, "");
        var bar = UiRect.Create("AdProgress", go.transform, new Vector2(900, 24), new Vector2(0, 0));
        bar.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.2f);
        // The fill has no width of its own: it spans from the bar's left edge to anchorMax.X,
        // which Step sets. A share of 0.4 covers 360 of the bar's 900 units.
        var fill = UiRect.Create("AdProgressFill", bar, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        fill.pivot = new Vector2(0, 0.5f);
        fill.gameObject.AddComponent<Image>().color = new Color(0.35f, 0.8f, 1f, 1f);
        screen.progressFill = fill;
        screen.countdownText = StandInUi.Label("AdCountdown", go.transform, new Vector2(900, 50), new Vector2(0, -80), 36, "");
        screen.rewardText = StandInUi.Label("AdReward", go.transform, new Vector2(900, 50), new Vector2(0, -150), 40, "Reward earned");
        var close = UiRect.Create(CloseButtonName, go.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(96, 96), new Vector2(-80, -80));
        close.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.25f);
        screen.closeButton = close.gameObject.AddComponent<Button>();
        StandInUi.Label("Label", close, Vector2.Zero, Vector2.Zero, 48, "X").rectTransform.Fill();
        screen.closeButton.onClick.AddListener(screen.Close);
        // The SDK keeps one reference to this screen for its whole life, so the object has to
        // survive scene changes.
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Doesn't check for an advert already open; StandInAdSdk.Show refuses that case before
    /// calling.
    /// </summary>
    internal void Open(AdFormat adFormat, string unit, string? adPlacement, StandInAdConfig adConfig)
    {
        format = adFormat;
        unitId = unit;
        placement = adPlacement;
        config = adConfig;
        openedAt = Time.realtimeSinceStartupAsDouble;
        rewarded = false;
        secondsShown = -1;
        formatText!.text = StandInAdScript.NameOf(adFormat);
        placementText!.text = string.IsNullOrEmpty(adPlacement) ? "(no placement)" : adPlacement!;
        rewardText!.gameObject.SetActive(false);
        closeButton!.gameObject.SetActive(false);
        countdownText!.text = "";
        progressFill!.anchorMax = new Vector2(0, 1);
        gameObject.SetActive(true);
        // Must follow the activation, since Step returns at once on a closed screen. Running it
        // here makes the bar and countdown right from the first frame.
        Step();
    }

    protected override void Update() => Step();

    void Step()
    {
        if (!IsOpen) return;
        double elapsed = Time.realtimeSinceStartupAsDouble - openedAt;
        // A length of zero counts as finished, which avoids dividing by it. After 2 of 5 seconds
        // the share is 0.4, and it stops at 1.
        float share = config.length <= 0 ? 1f : (float)Math.Min(1, elapsed / config.length);
        if (progressFill!.anchorMax.X != share) progressFill.anchorMax = new Vector2(share, 1);
        bool isRewardedAd = format == AdFormat.Rewarded;
        if (isRewardedAd && !rewarded && elapsed >= config.length)
        {
            // Set before the SDK is told, so a handler that leads back here can't earn the reward
            // twice.
            rewarded = true;
            rewardText!.gameObject.SetActive(true);
            sdk?.OnRewarded(format, unitId, placement);
        }
        // A rewarded advert counts down to its reward, not to the cross. With a length of 5 and a
        // cross after 3, the label reads "Reward in 2" when the cross appears.
        if (isRewardedAd) ShowCountdown(rewarded ? -1 : (int)Math.Ceiling(config.length - elapsed), "Reward in ");
        else ShowCountdown(elapsed >= config.closeAfter ? -1 : (int)Math.Ceiling(config.closeAfter - elapsed), "Close in ");
        if (elapsed >= config.closeAfter && !closeButton!.gameObject.activeSelf) closeButton.gameObject.SetActive(true);
        // With those same numbers, Close ends at 3 seconds, unrewarded, and Watch at 5. Watch
        // waits for the later of the two times, and the reward step above has already run by then.
        if (config.outcome == StandInAdOutcome.Close && elapsed >= config.closeAfter) Close();
        else if (config.outcome == StandInAdOutcome.Watch && elapsed >= config.length && elapsed >= config.closeAfter) Close();
    }

    void ShowCountdown(int seconds, string lead)
    {
        // Step runs each frame but the number changes once a second, so the text is left alone in
        // between.
        if (seconds == secondsShown) return;
        secondsShown = seconds;
        countdownText!.text = seconds < 0 ? "" : lead + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A tap on the advert itself.</summary>
    public void Click()
    {
        if (IsOpen) sdk?.OnClicked(format, unitId, placement);
    }

    /// <summary>The cross: closed before the reward the advert pays nothing.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        // Hidden before the SDK is told, so a handler of the closing finds IsOpen false and can
        // show another advert. A second Close stops at the check above.
        gameObject.SetActive(false);
        sdk?.OnClosed(format, unitId, placement, rewarded);
    }
}
