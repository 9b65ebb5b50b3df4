using System.Globalization;
using Engine;

/// <summary>
/// The daily reset: the next reset moment kept in the preferences, the check once a frame whether it has passed,
/// and the countdown text for the task screen. Times are the device's local ones, from the engine's wall clock.
/// </summary>
public class DailyTimer : Behaviour
{
    public const string NEXT_UPDATE_TIME_KEY = "NextTasksUpdateTime";
    public const string SimulatedLine = "[DailyTimer] Simulated time: 1 minute to update. Next update at {0} (System)";

    public int updateHour = 24;
    public int updateMinute;
    public string hourKey = "ui/timer_hour", minKey = "ui/timer_minutes", secKey = "ui/timer_seconds";
    public bool testMode;

    DateTime nextUpdateTime;
    DateTime awatingUpdateTime;
    string hourLoc = "h", minuteLoc = "m", secondLoc = "s";
    bool localizeSubscribed;

    // The countdown changes once a second: the text is made again only then.
    long shownSeconds = -1;
    string shownText = "";

    public EngineEvent OnTaskUpdate = new();
    public EngineEvent<string> OnTimeUpdate = new();

    public bool IsInitialized { get; set; }
    public DateTime Now => WallClock.Now;
    public DateTime NextUpdateTime => nextUpdateTime;
    /// <summary>The reset in force, as stored.</summary>
    public DateTime AwaitingUpdateTime => awatingUpdateTime;

    public void Init()
    {
        nextUpdateTime = ComputeNextUpdate(Now);
        Load();
        IsInitialized = true;
        if (!localizeSubscribed)
        {
            LocalizationManager.OnLanguageChanged += Localize;
            localizeSubscribed = true;
        }
        Localize();
    }

    /// <summary>The next reset after <paramref name="now"/>; a reset equal to now to the second is still today's.</summary>
    public DateTime ComputeNextUpdate(DateTime now)
    {
        // A reset every few minutes, for trying the day's change out.
        if (testMode) return now.AddMinutes(3 - now.Minute % 3).AddSeconds(60 - now.Second);
        var at = now.Date.AddHours(updateHour % 24).AddMinutes(updateMinute);
        if (at < now) at = at.AddDays(1);
        return at;
    }

    void Load()
    {
        string fallback = Format(nextUpdateTime);
        string text = Prefs.GetString(NEXT_UPDATE_TIME_KEY, fallback);
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var stored) || stored > nextUpdateTime)
            stored = nextUpdateTime;
        awatingUpdateTime = stored;
        Prefs.SetString(NEXT_UPDATE_TIME_KEY, Format(stored));
    }

    public static string Format(DateTime moment) => moment.ToString(CultureInfo.CurrentCulture);

    public bool IsTimeToUpdate() => !Prefs.HasKey(NEXT_UPDATE_TIME_KEY) || Now > awatingUpdateTime;

    /// <summary>After a refill: the next reset is stored and in force.</summary>
    public void TasksUpdated()
    {
        nextUpdateTime = ComputeNextUpdate(Now);
        awatingUpdateTime = nextUpdateTime;
        Prefs.SetString(NEXT_UPDATE_TIME_KEY, Format(nextUpdateTime));
    }

    public void CheckForTaskUpdate()
    {
        if (!IsTimeToUpdate()) return;
        OnTaskUpdate.Invoke();
        nextUpdateTime = ComputeNextUpdate(Now);
    }

    public string GetRemainingTimeStr()
    {
        var span = nextUpdateTime - Now;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        long seconds = (long)span.TotalSeconds;
        if (seconds == shownSeconds) return shownText;
        shownSeconds = seconds;
        shownText = span.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2} {1} : {2:D2} {3}", (int)span.TotalHours, hourLoc, span.Minutes, minuteLoc)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2} {1} : {2:D2} {3}", (int)span.TotalMinutes, minuteLoc, span.Seconds, secondLoc);
        return shownText;
    }

    /// <summary>Developer hook: the reset comes in a minute.</summary>
    public void SimulateOneMinuteToUpdate()
    {
        var at = Now.AddMinutes(1);
        nextUpdateTime = awatingUpdateTime = at;
        Prefs.SetString(NEXT_UPDATE_TIME_KEY, Format(at.AddSeconds(-1)));
        EngineLog.Log(string.Format(SimulatedLine, at), this);
    }

    public void Localize()
    {
        hourLoc = LocalizationManager.GetTranslation(hourKey, "h");
        minuteLoc = LocalizationManager.GetTranslation(minKey, "m");
        secondLoc = LocalizationManager.GetTranslation(secKey, "s");
        shownSeconds = -1;
    }

    protected override void Update()
    {
        if (!IsInitialized) return;
        CheckForTaskUpdate();
        OnTimeUpdate.Invoke(GetRemainingTimeStr());
    }

    protected override void OnDestroy()
    {
        if (localizeSubscribed) LocalizationManager.OnLanguageChanged -= Localize;
        localizeSubscribed = false;
    }
}
