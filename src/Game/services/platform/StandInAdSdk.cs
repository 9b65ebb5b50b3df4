/*
 * Plays the advert SDK inside the process: it takes the hub's calls, keeps one Unit of state per
 * format and unit id, and answers through events. Load and InitializeSdk only note what is due; a
 * hidden Driver object calls Tick each frame, which raises the answers, restarts banner refreshes
 * and reports failed shows. A show that succeeds opens the shared StandInAdScreen and raises its
 * events before returning, and the screen reports later moments through OnRewarded, OnClicked and
 * OnClosed. Calls and callbacks are logged by Write, a callback just before its event is raised.
 */
using System.Globalization;
using Dovrane.Master;
using Engine;

/// <summary>
/// The desktop's stand-in for the advert mediation SDK. No network: a load answers after a moment from the fill
/// script ("No fill" by default), a show opens the placeholder advert, the banner is a plain strip. Every call and
/// callback is one JSON line of "ads-sdk.jsonl" in the data folder, fresh each run; readiness, which is polled, only
/// when a unit's answer changes.
/// </summary>
public sealed class StandInAdSdk : IAdMediationSdk
{
    public const string LogFileName = "ads-sdk.jsonl";
    public const string ScriptFileName = "ads-sdk-script.json";
    public const string FillFlag = "--ads-fill";
    /// <summary>A banner that found nothing tries again this often while the SDK refreshes it.</summary>
    public const double BannerRefreshSeconds = 30;
    public const int NoFillCode = 204;
    public const float BannerWidth = 320, BannerHeight = 50;

    public event Action? Initialized;
    public event Action<AdFormat, string, AdInfo>? Loaded;
    public event Action<AdFormat, string, AdErrorInfo>? LoadFailed;
    public event Action<AdFormat, string, AdInfo>? Displayed;
    public event Action<AdFormat, string, AdInfo>? Clicked;
    public event Action<AdFormat, string, AdInfo>? Hidden;
    public event Action<AdFormat, string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<AdFormat, string, AdInfo>? RevenuePaid;
    public event Action<AdFormat, string, AdReward, AdInfo>? RewardReceived;
    // The strip never expands: nothing to raise.
    public event Action<AdFormat, string, AdInfo>? Expanded { add { } remove { } }
    public event Action<AdFormat, string, AdInfo>? Collapsed { add { } remove { } }

    /// <summary>The stand-in of the running hub, for the dev hooks.</summary>
    public static StandInAdSdk? Current { get; private set; }

    static StandInAdSdk() => Runtime.RegisterReset(static () => Current = null);

    /// <summary>
    /// Indexed by AdFormat. Config hands out these same objects, so a change made through it
    /// affects later loads and an advert already open.
    /// </summary>
    readonly StandInAdConfig[] configs;
    /// <summary>
    /// Grown by Get and never trimmed.
    /// </summary>
    readonly List<Unit> units = new();
    /// <summary>
    /// Failed shows wait here for Tick, so the caller hears of them after Show has returned.
    /// </summary>
    readonly List<(Unit Unit, string? Placement, AdErrorInfo Error)> failures = new();
    readonly string logPath;
    /// <summary>
    /// Frame of the first InitializeSdk call, or -1 while none has been made.
    /// </summary>
    int initializeFrame = -1;

    public StandInAdScreen Screen { get; }
    public StandInBanner Banner { get; }

    public StandInAdSdk()
    {
        logPath = Path.Combine(AppPaths.PersistentDataPath, LogFileName);
        // Empties the last run's log before anything is written. If that fails, the game goes on
        // regardless.
        try { File.WriteAllText(logPath, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        configs = StandInAdScript.Read(Path.Combine(AppPaths.PersistentDataPath, ScriptFileName), LaunchFlags.IsSet(FillFlag));
        // This class is no component and gets no Update of its own; the driver object supplies it
        // and outlives scene changes.
        var driver = new GameObject("StandInAdSdk") { hideFlags = HideFlags.HideAndDontSave };
        driver.AddComponent<Driver>().sdk = this;
        EngineObject.DontDestroyOnLoad(driver);
        Screen = StandInAdScreen.Create(this);
        Banner = StandInBanner.Create();
        Current = this;
    }

    public StandInAdConfig Config(AdFormat format) => configs[(int)format];

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The log records only whether a key was given, not the key.
    /// </summary>
    public void SetSdkKey(string key) => Write("call", "set_sdk_key", null, null, null, ("given", !string.IsNullOrEmpty(key)));

    public void InitializeSdk()
    {
        Write("call", "initialize", null, null, null);
        // Later calls are logged but don't move the frame, so Initialized is raised once.
        if (initializeFrame < 0) initializeFrame = Time.frameCount;
    }

    public void SetHasUserConsent(bool consent) => Write("call", "set_has_user_consent", null, null, null, ("consent", consent));

    public void SetDoNotSell(bool doNotSell) => Write("call", "set_do_not_sell", null, null, null, ("do_not_sell", doNotSell));

    public void Load(AdFormat format, string unitId)
    {
        Write("call", "load", format, unitId, null);
        var u = Get(format, unitId);
        // A load already waiting keeps its time. Asked at 10.0 with a delay of 0.5, it answers at
        // 10.5 even if Load is called again at 10.3.
        if (u.answerAt < 0) u.answerAt = Now + Config(format).answerAfter;
    }

    public bool IsReady(AdFormat format, string unitId)
    {
        var u = Get(format, unitId);
        // lastReady starts as null, which equals neither answer, so a unit's first poll is logged
        // even when it is false.
        if (u.lastReady != u.ready)
        {
            u.lastReady = u.ready;
            Write("call", "is_ready", format, unitId, null, ("ready", u.ready));
        }
        return u.ready;
    }

    public void Show(AdFormat format, string unitId, string? placement, string? customData)
    {
        Write("call", "show", format, unitId, placement);
        var u = Get(format, unitId);
        var config = Config(format);
        // The order decides which error is given: a scripted failure wins over an advert that
        // isn't ready, and that over one already showing. None of the three uses up a filled
        // advert, so the unit stays ready for another try.
        if (config.outcome == StandInAdOutcome.Fail) failures.Add((u, placement, new AdErrorInfo(-23, "Display failed", "")));
        else if (!u.ready) failures.Add((u, placement, new AdErrorInfo(-24, "Ad not ready", "")));
        else if (Screen.IsOpen) failures.Add((u, placement, new AdErrorInfo(-23, "Another ad is showing", "")));
        else
        {
            // A filled advert is used up by its show.
            u.ready = false;
            Screen.Open(format, unitId, placement, config);
            // Displayed comes before RevenuePaid, and both carry this same info. The unit is
            // already not ready, so a handler can see that and load the next advert.
            var info = Info(u, placement, config.revenue);
            Write("callback", "displayed", format, unitId, placement);
            Displayed?.Invoke(format, unitId, info);
            Write("callback", "revenue_paid", format, unitId, placement, ("revenue", config.revenue), ("currency", "USD"));
            RevenuePaid?.Invoke(format, unitId, info);
        }
    }

    public void CreateBanner(string unitId, AdViewPosition position)
    {
        Write("call", "create_banner", AdFormat.Banner, unitId, null, ("position", (int)position));
        var u = Get(AdFormat.Banner, unitId);
        u.position = position;
        // Moves the strip only if it belongs to this unit; otherwise the position waits in the
        // unit for ShowBanner.
        if (Banner.UnitId == unitId) Banner.Place(position);
        if (u.created) return;
        u.created = true;
        // The first creation starts a load by itself, unless auto refresh was stopped beforehand;
        // then the banner stays empty until Load is called.
        if (u.autoRefresh && u.answerAt < 0) u.answerAt = Now + Config(AdFormat.Banner).answerAfter;
    }

    public void SetBannerExtraParameter(string unitId, string key, string value)
        => Write("call", "set_banner_extra_parameter", AdFormat.Banner, unitId, null, ("key", key), ("value", value));

    public void SetBannerWidth(string unitId, float width) => Write("call", "set_banner_width", AdFormat.Banner, unitId, null, ("width", width));

    public void SetBannerBackgroundColor(string unitId, Color color)
        => Write("call", "set_banner_background_color", AdFormat.Banner, unitId, null, ("color", string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", color.r, color.g, color.b, color.a)));

    public void StopBannerAutoRefresh(string unitId)
    {
        Write("call", "stop_banner_auto_refresh", AdFormat.Banner, unitId, null);
        // Only stops new refreshes: a load already waiting still answers.
        Get(AdFormat.Banner, unitId).autoRefresh = false;
    }

    public void SetBannerPlacement(string unitId, string? placement)
    {
        Write("call", "set_banner_placement", AdFormat.Banner, unitId, placement);
        Get(AdFormat.Banner, unitId).placement = placement;
    }

    public void ShowBanner(string unitId)
    {
        var u = Get(AdFormat.Banner, unitId);
        Write("call", "show_banner", AdFormat.Banner, unitId, u.placement);
        // The strip appears whether or not an advert has loaded. Revenue is reported only for a
        // loaded one, and since showing doesn't use a banner up, each further call reports it
        // again.
        Banner.Show(unitId, u.position);
        if (!u.ready) return;
        var config = Config(AdFormat.Banner);
        Write("callback", "revenue_paid", AdFormat.Banner, unitId, u.placement, ("revenue", config.revenue), ("currency", "USD"));
        RevenuePaid?.Invoke(AdFormat.Banner, unitId, Info(u, u.placement, config.revenue));
    }

    public void HideBanner(string unitId)
    {
        Write("call", "hide_banner", AdFormat.Banner, unitId, null);
        // The strip is shared, so hiding one unit must not remove another's. The unit keeps its
        // loaded advert.
        if (Banner.UnitId == unitId) Banner.Hide();
    }

    public float GetAdaptiveBannerHeight(float width)
    {
        Write("call", "get_adaptive_banner_height", AdFormat.Banner, null, null, ("width", width));
        // The width is only logged; the height is the same for any width.
        return BannerHeight;
    }

    public float ScreenDensity
    {
        get
        {
            Write("call", "get_screen_density", null, null, null);
            return 1f;
        }
    }

    // The placeholder advert's moments, told by its screen.
    internal void OnRewarded(AdFormat format, string unitId, string? placement)
    {
        Write("callback", "reward_received", format, unitId, placement, ("label", "coins"), ("amount", 1));
        // The info carries no revenue here or in the click and closing events, because the
        // impression's earnings were already reported by Show.
        RewardReceived?.Invoke(format, unitId, new AdReward("coins", 1), Info(Get(format, unitId), placement, 0));
    }

    internal void OnClicked(AdFormat format, string unitId, string? placement)
    {
        Write("callback", "clicked", format, unitId, placement);
        Clicked?.Invoke(format, unitId, Info(Get(format, unitId), placement, 0));
    }

    internal void OnClosed(AdFormat format, string unitId, string? placement, bool rewardEarned)
    {
        // Whether the reward was earned goes only to the log. Hidden doesn't carry it, so
        // listeners have to remember an earlier RewardReceived.
        Write("callback", "hidden", format, unitId, placement, ("reward_earned", rewardEarned));
        Hidden?.Invoke(format, unitId, Info(Get(format, unitId), placement, 0));
    }

    /// <summary>Answers due loads, the initialisation a frame after it was asked, refreshes and display failures.</summary>
    void Tick()
    {
        // Strictly later than the asking frame: a call in frame 100 is answered in frame 101 at
        // the earliest, so the event isn't raised inside InitializeSdk.
        if (initializeFrame >= 0 && !IsInitialized && Time.frameCount > initializeFrame)
        {
            // Set before the event, so handlers already see the SDK as initialised.
            IsInitialized = true;
            Write("callback", "initialized", null, null, null);
            Initialized?.Invoke();
        }
        double now = Now;
        // Handlers may name new units and so add to the list while it is walked; an index copes
        // with that where an enumerator would throw.
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.answerAt >= 0 && now >= u.answerAt) Answer(u);
            else if (u.format == AdFormat.Banner && u.created && u.autoRefresh && !u.ready && u.answerAt < 0 && u.refreshAt >= 0 && now >= u.refreshAt)
            {
                // A due refresh only schedules a load, answered by a later Tick. A banner that
                // fails at 10 is retried at 40 and, with a delay of 0.5, answers at about 40.5.
                u.refreshAt = -1;
                u.answerAt = now + Config(AdFormat.Banner).answerAfter;
            }
        }
        if (failures.Count == 0) return;
        // The count is read on each pass, so a failure queued by a handler is reported in this
        // same loop, before the list is cleared.
        for (int i = 0; i < failures.Count; i++)
        {
            var (u, placement, error) = failures[i];
            Write("callback", "display_failed", u.format, u.id, placement, ("code", error.Code), ("message", error.Message));
            DisplayFailed?.Invoke(u.format, u.id, error, Info(u, placement, 0));
        }
        failures.Clear();
    }

    void Answer(Unit u)
    {
        // Cleared before any event, so a handler that calls Load again gets a new time instead of
        // being taken for a load still waiting.
        u.answerAt = -1;
        var config = Config(u.format);
        AdErrorInfo? error = null;
        // Forced failures come before the fill setting and are counted per format, not per unit.
        // With 2 set, the next two answers of that format fail and the third follows the fill
        // setting.
        if (config.failLoads > 0)
        {
            config.failLoads--;
            error = new AdErrorInfo(-1, "Load failed", "");
        }
        else if (!config.fill) error = new AdErrorInfo(NoFillCode, "No fill", "");
        if (error is null)
        {
            u.ready = true;
            Write("callback", "loaded", u.format, u.id, null);
            Loaded?.Invoke(u.format, u.id, Info(u, null, config.revenue));
            return;
        }
        // Only banners retry by themselves; the other formats stay empty until the caller loads
        // again.
        if (u.format == AdFormat.Banner) u.refreshAt = Now + BannerRefreshSeconds;
        Write("callback", "load_failed", u.format, u.id, null, ("code", error.Code), ("message", error.Message));
        LoadFailed?.Invoke(u.format, u.id, error);
    }

    static double Now => Time.realtimeSinceStartupAsDouble;

    Unit Get(AdFormat format, string id)
    {
        // Format and id together make the key, so one id used for two formats gives two units. An
        // unseen pair is added, even by a mere poll.
        for (int i = 0; i < units.Count; i++)
            if (units[i].format == format && units[i].id == id) return units[i];
        var u = new Unit(format, id);
        units.Add(u);
        return u;
    }

    /// <summary>
    /// For a rewarded unit the names come out as "REWARDED" and "standin-rewarded".
    /// </summary>
    static AdInfo Info(Unit u, string? placement, double revenue)
        => new(u.id, StandInAdScript.NameOf(u.format).ToUpperInvariant(), "StandIn", "standin-" + StandInAdScript.NameOf(u.format), placement, revenue, "exact");

    void Write(string kind, string name, AdFormat? format, string? unit, string? placement, params (string Key, object? Value)[] values)
    {
        var fields = new List<(string, object?)>(8 + values.Length)
        {
            ("frame", Time.frameCount),
            ("t", Math.Round(Now, 3)),
            ("kind", kind),
            ("name", name),
        };
        if (format is { } f) fields.Add(("format", StandInAdScript.NameOf(f)));
        if (unit is not null) fields.Add(("unit", unit));
        // The three calls that take a placement log it even when it is null, so the line shows
        // that none was given; other lines have the field only when there is a value.
        if (format is not null && kind == "call" && name is "show" or "set_banner_placement" or "show_banner" || placement is not null) fields.Add(("placement", placement));
        fields.AddRange(values);
        // The outbox must never stop the game; a line that can't be written is dropped.
        try { File.AppendAllText(logPath, JsonLine.Build(fields)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    sealed class Unit(AdFormat format, string id)
    {
        public readonly AdFormat format = format;
        public readonly string id = id;
        public bool ready;
        public bool? lastReady;
        /// <summary>
        /// Both times are on the real-time clock in seconds, with -1 for nothing scheduled.
        /// </summary>
        public double answerAt = -1;
        public double refreshAt = -1;
        public bool created;
        /// <summary>
        /// Read only for banners.
        /// </summary>
        public bool autoRefresh = true;
        public AdViewPosition position = AdViewPosition.BottomCenter;
        public string? placement;
    }

    sealed class Driver : Behaviour
    {
        public StandInAdSdk? sdk;

        protected override void Update() => sdk?.Tick();
    }
}
