/*
 * Covers the clock side of the daily tasks: how the next reset is computed, stored, loaded,
 * counted down to and announced. NewTimer sets the wall clock and creates the timer but leaves
 * Init to the test, so that preferences and listeners can be prepared first. Tests of the
 * announcement then run frames until the reset passes. Their listeners call TasksUpdated, the step
 * that moves the timer on to the following reset.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Progression.Economy;

public class DailyTimerTests : GameFixture
{
    static DateTime Local(int day, int h, int m, double s) =>
        new DateTime(2026, 3, day, h, m, 0, DateTimeKind.Local).AddSeconds(s);

    /// <summary>
    /// The callback sets the reset hour, minute and test mode before the timer is used.
    /// </summary>
    static DailyTimer NewTimer(DateTime now, Action<DailyTimer>? setUp = null)
    {
        WallClock.SetStart(now);
        var timer = new GameObject("DailyTasksManager").AddComponent<DailyTimer>();
        setUp?.Invoke(timer);
        return timer;
    }

    /// <summary>
    /// Hour 24 stands for the midnight that ends the day, a value the DateTime constructor does not
    /// accept as an hour. In test mode the reset lies about three minutes on at a whole minute:
    /// 10:04:20.5 goes down to 10:07:00.5, with the fraction kept, and 10:06:59 goes up to
    /// 10:10:00.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> NextResets => new()
    {
        // now, reset hour, minute, test mode -> next reset
        { "2026-03-01T10:00:00", 24, 0, false, "2026-03-02T00:00:00" },
        { "2026-03-01T23:59:30", 24, 0, false, "2026-03-02T00:00:00" },
        // A reset equal to now to the second is still today's.
        { "2026-03-01T10:00:00", 10, 0, false, "2026-03-01T10:00:00" },
        { "2026-03-01T10:00:01", 10, 0, false, "2026-03-02T10:00:00" },
        { "2026-03-01T05:00:00", 6, 30, false, "2026-03-01T06:30:00" },
        { "2026-03-01T10:04:20.5", 24, 0, true, "2026-03-01T10:07:00.5" },
        { "2026-03-01T10:06:59", 24, 0, true, "2026-03-01T10:10:00" },
    };

    [Theory]
    [MemberData(nameof(NextResets))]
    public void The_next_reset_is_the_reset_hour_today_unless_it_has_passed(string now, int hour, int minute, bool test, string expected)
    {
        var at = DateTime.Parse(now, CultureInfo.InvariantCulture);
        var timer = NewTimer(at, t => { t.updateHour = hour; t.updateMinute = minute; t.testMode = test; });
        // DateTime equality compares ticks and ignores the kind, so the parsed values without a
        // zone can be compared directly.
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), timer.ComputeNextUpdate(at));
    }

    /// <summary>
    /// With 30 seconds left the text shows minutes and seconds. Once the clock stands at 10:00
    /// there are 14 hours to midnight, and it changes to hours and minutes.
    /// </summary>
    [Fact]
    public void At_half_a_minute_to_midnight_the_countdown_shows_minutes_and_seconds()
    {
        var timer = NewTimer(Local(1, 23, 59, 30));
        timer.Init();
        string min = LocalizationManager.GetTranslation(timer.minKey, "m"), sec = LocalizationManager.GetTranslation(timer.secKey, "s");
        Assert.Equal($"00 {min} : 30 {sec}", timer.GetRemainingTimeStr());
        WallClock.SetStart(Local(1, 10, 0, 0));
        timer.TasksUpdated();
        string hours = LocalizationManager.GetTranslation(timer.hourKey, "h");
        Assert.Equal($"14 {hours} : 00 {min}", timer.GetRemainingTimeStr());
    }

    public static TheoryData<string?, string, bool> StoredResets => new()
    {
        // stored text (null: absent) -> reset in force, time to update at start
        { null, "2026-03-02T00:00:00", false },
        { "not a date", "2026-03-02T00:00:00", false },
        // Later than the computed reset (the clock turned back): the computed one.
        { "2026-03-05T00:00:00", "2026-03-02T00:00:00", false },
        // In the past: kept, and the tasks are due.
        { "2026-02-27T00:00:00", "2026-02-27T00:00:00", true },
    };

    [Theory]
    [MemberData(nameof(StoredResets))]
    public void Loading_keeps_a_stored_reset_only_when_it_reads_and_is_not_past_the_computed_one(string? stored, string inForce, bool due)
    {
        // A readable date is rewritten in the timer's own format, so its row tests the date and
        // not the notation. Unreadable text is stored as it is.
        if (stored != null)
            Prefs.SetString(DailyTimer.NEXT_UPDATE_TIME_KEY, DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out var s) ? DailyTimer.Format(s) : stored);
        var timer = NewTimer(Local(1, 10, 0, 0));
        timer.Init();
        var expected = DateTime.Parse(inForce, CultureInfo.InvariantCulture);
        Assert.Equal(expected, timer.AwaitingUpdateTime);
        // The reset in force must also be written back, so a rejected or missing text is replaced
        // in the preferences.
        Assert.Equal(DailyTimer.Format(expected), Prefs.GetString(DailyTimer.NEXT_UPDATE_TIME_KEY));
        Assert.Equal(due, timer.IsTimeToUpdate());
    }

    /// <summary>
    /// Init is left out on purpose: it would store a computed reset, and the absent value could no
    /// longer be seen to count as due.
    /// </summary>
    [Fact]
    public void No_stored_reset_means_it_is_time()
    {
        var timer = NewTimer(Local(1, 10, 0, 0));
        Assert.True(timer.IsTimeToUpdate());
    }

    /// <summary>
    /// Thirty frames stop short of midnight and sixty more pass it. The last 120 show that the
    /// event does not repeat, because the listener's TasksUpdated has moved the reset on to
    /// midnight of 3 March.
    /// </summary>
    [Fact]
    public void Past_midnight_the_day_change_fires_once_and_the_next_reset_is_the_following_midnight()
    {
        var timer = NewTimer(Local(1, 23, 59, 59));
        int fired = 0;
        timer.OnTaskUpdate.AddListener(() => { fired++; timer.TasksUpdated(); });
        timer.Init();
        Runtime.Frames(30);
        Assert.Equal(0, fired);
        Runtime.Frames(60);
        Assert.Equal(1, fired);
        Runtime.Frames(120);
        Assert.Equal(1, fired);
        Assert.Equal(Local(3, 0, 0, 0), timer.NextUpdateTime);
        Assert.Equal(DailyTimer.Format(Local(3, 0, 0, 0)), Prefs.GetString(DailyTimer.NEXT_UPDATE_TIME_KEY));
    }

    /// <summary>
    /// The logged time and the stored one differ by a second: the line names 10:01:00 while the
    /// preference holds 10:00:59. The long run of frames shows that nothing fires early, and the
    /// short one after it that the event then comes once.
    /// </summary>
    [Fact]
    public void The_simulate_hook_brings_the_reset_a_minute_near_and_logs_it()
    {
        var timer = NewTimer(Local(1, 10, 0, 0));
        int fired = 0;
        timer.OnTaskUpdate.AddListener(() => { fired++; timer.TasksUpdated(); });
        timer.Init();
        var log = CaptureLog();
        timer.SimulateOneMinuteToUpdate();
        var at = Local(1, 10, 1, 0);
        Assert.Contains(log, e => e.Message == string.Format(DailyTimer.SimulatedLine, at));
        Assert.Equal(DailyTimer.Format(at.AddSeconds(-1)), Prefs.GetString(DailyTimer.NEXT_UPDATE_TIME_KEY));
        Runtime.Frames(60 * 59);
        Assert.Equal(0, fired);
        Runtime.Frames(120);
        Assert.Equal(1, fired);
    }
}
