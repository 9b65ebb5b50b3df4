/*
 * Checks how a version text becomes a number, how the running version compares with the stored
 * one, and which handlers run as a result. A test sets the stored text, Application.version and
 * the handler settings first, since SelfInstancingMono.CreateInstances performs the whole pass.
 * Handlers leave their trace in the static RecordingVersionHandler.Runs, and the stored text shows
 * whether the pass was completed: it is replaced by the running version only when nothing failed.
 */
using Engine;
using Hollin;
using Hollin.VersionHandler;
using VH = Hollin.VersionHandler.VersionHandler;

namespace Hollin.Tests;

public class RecordingVersionHandler : DataAsset, IVersionChangeHandler
{
    public static readonly List<string> Runs = new();
    public VersionComparer comparer;
    public bool fail;

    public VersionComparer VersionComparer => comparer;

    public void Execute(VersionChangeInfo info)
    {
        // Recorded before the possible throw, so a failing handler still counts as having run.
        Runs.Add($"{comparer} {info.ComparisonResult} {info.LastVersionNumber}->{info.CurrentVersionNumber}");
        if (fail) throw new InvalidOperationException("migration failed");
    }
}

public class VersionHandlerTests : HollinFixture
{
    /// <summary>
    /// Prefs key of the version text left by the last completed pass.
    /// </summary>
    const string Key = "Quabo_VERSION";

    public VersionHandlerTests() => RecordingVersionHandler.Runs.Clear();

    static RecordingVersionHandler Handler(VersionComparer comparer, bool fail = false)
    {
        var h = DataAsset.CreateInstance<RecordingVersionHandler>();
        h.comparer = comparer;
        h.fail = fail;
        return h;
    }

    static void UseHandlers(params DataAsset?[] handlers)
    {
        var settings = DataAsset.CreateInstance<VersionHandlerSettings>();
        foreach (var h in handlers) settings.AddHandler(h);
        // The asset name must equal the type name and be registered before CreateInstances, which
        // is when the handlers are looked up.
        Resources.RegisterAsset(nameof(VersionHandlerSettings), settings);
    }

    /// <summary>
    /// The order matters: handlers run in list order, and the expected strings such as
    /// "NotEqual,Less,Always" follow it.
    /// </summary>
    static void AllComparers() => UseHandlers(Handler(VersionComparer.NotEqual), Handler(VersionComparer.Greater), Handler(VersionComparer.Less), Handler(VersionComparer.Always));

    /// <summary>
    /// The expected numbers match joining the first three parts as text, each padded to three
    /// digits: 1.2.3 gives 001002003. A missing or non-numeric part counts as 000 and a fourth part
    /// is ignored. A part longer than three digits keeps them all, so 1.1000.0 gives 1, 1000, 000,
    /// which is 11000000 and not 2000000.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1002003)]
    [InlineData("1.2.0.0", 1002000)]
    [InlineData("1.2.3.4", 1002003)]
    [InlineData("0.0.0", 0)]
    [InlineData("2.x.10", 2000010)]
    [InlineData("1.beta.2", 1000002)]
    [InlineData("1.1000.0", 11000000)]
    [InlineData("1.2", 1002000)]
    [InlineData("7", 7000000)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Version_texts_become_comparable_numbers(string? version, int expected)
    {
        Assert.Equal(expected, VH.AppVersionToInt(version));
    }

    /// <summary>
    /// 2148.0.0 gives 2148000000, just above the int maximum of 2147483647, so it tests the limit
    /// closely; 9999.0.0 lies far beyond it.
    /// </summary>
    [Theory]
    [InlineData("9999.0.0")]
    [InlineData("2148.0.0")]
    public void A_version_beyond_32_bits_fails_instead_of_wrapping(string version)
    {
        Assert.Throws<OverflowException>(() => VH.AppVersionToInt(version));
    }

    /// <summary>
    /// Greater and Less describe the running version against the stored one: 1.2.9 over a stored
    /// 1.3.0 is a Downgrade and runs Less. The 1.2.10 row would come out wrong under plain text
    /// comparison. On Same no handler runs, not even Always.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", VersionComparisonResult.Same, "")]
    [InlineData("1.3.0", "1.2.9", VersionComparisonResult.Downgrade, "NotEqual,Less,Always")]
    [InlineData("1.2.10", "1.2.9", VersionComparisonResult.Downgrade, "NotEqual,Less,Always")]
    [InlineData("1.2.9", "1.3.0", VersionComparisonResult.Upgrade, "NotEqual,Greater,Always")]
    [InlineData("1.2.3.4", "1.2.3", VersionComparisonResult.Same, "")]
    [InlineData("", "0.0.1", VersionComparisonResult.Upgrade, "NotEqual,Greater,Always")]
    [InlineData(null, "1.0.0", VersionComparisonResult.Upgrade, "NotEqual,Greater,Always")]
    [InlineData("1.2", "1.2.0", VersionComparisonResult.Same, "")]
    public void Handlers_run_by_their_comparer(string? stored, string running, VersionComparisonResult result, string ran)
    {
        // A null row writes no key at all, which stands for a first start and compares as 0.
        if (stored is not null) Prefs.SetString(Key, stored);
        Application.version = running;
        AllComparers();

        SelfInstancingMono.CreateInstances();

        Assert.Equal(result, VH.VersionComparisonResult);
        Assert.Equal(ran, string.Join(",", RecordingVersionHandler.Runs.Select(r => r.Split(' ')[0])));
        Assert.Equal(running, Prefs.GetString(Key));
    }

    [Fact]
    public void Handlers_receive_this_starts_comparison()
    {
        Prefs.SetString(Key, "1.0.5");
        Application.version = "2.1.0";
        UseHandlers(Handler(VersionComparer.Greater));

        SelfInstancingMono.CreateInstances();

        Assert.Equal(new[] { "Greater Upgrade 1000005->2001000" }, RecordingVersionHandler.Runs);
        Assert.Equal(2001000, VH.CurrentVersionNumber);
        Assert.Equal(1000005, VH.LastVersionNumber);
    }

    [Fact]
    public void A_handler_without_a_comparer_is_reported_and_the_pass_goes_on()
    {
        Application.version = "1.0.0";
        UseHandlers(Handler(VersionComparer.None), Handler(VersionComparer.Always));
        var log = CaptureLog();

        SelfInstancingMono.CreateInstances();

        Assert.Contains(log, e => e.Level == LogLevel.Error
            && e.Message == "Game Version Processor <b>Hollin.Tests.RecordingVersionHandler</b> has <b>None</b> comparer!");
        // With nothing stored the last number is 0, so the first start counts as an Upgrade. The
        // None handler logged an error and did not run, but the one after it did.
        Assert.Equal(new[] { "Always Upgrade 0->1000000" }, RecordingVersionHandler.Runs);
    }

    [Fact]
    public void A_failing_handler_leaves_the_old_version_stored_and_shows_in_the_overlay()
    {
        Prefs.SetString(Key, "1.0.0");
        Application.version = "1.1.0";
        UseHandlers(Handler(VersionComparer.Always), Handler(VersionComparer.Greater, fail: true), Handler(VersionComparer.NotEqual));

        SelfInstancingMono.CreateInstances();

        // Always ran and Greater ran and threw; NotEqual behind it was never reached. The stored
        // version stays at 1.0.0, so the next start will compare against it again.
        Assert.Equal(2, RecordingVersionHandler.Runs.Count);
        Assert.Equal("1.0.0", Prefs.GetString(Key));
        var overlay = GameObject.Find(SelfInstancingMono.LogsOutputName)!.GetComponent<GUILogs>()!;
        Assert.Contains("migration failed", overlay.Messages![0]);
    }

    [Fact]
    public void An_entry_that_is_not_a_handler_stops_the_pass_before_any_handler_runs()
    {
        Application.version = "1.0.0";
        // The valid handler stands first and still must not run, which shows that the list is
        // checked as a whole before anything executes.
        UseHandlers(Handler(VersionComparer.Always), DataAsset.CreateInstance<OtherSettings>());

        SelfInstancingMono.CreateInstances();

        Assert.Empty(RecordingVersionHandler.Runs);
        Assert.Equal("0.0.0", Prefs.GetString(Key, "0.0.0"));
        // GetString with a default cannot tell an absent key from a stored "0.0.0"; HasKey can.
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void A_running_version_too_large_to_compare_is_shown_and_nothing_is_stored()
    {
        Prefs.SetString(Key, "1.0.0");
        Application.version = "9999.0.0";
        AllComparers();

        SelfInstancingMono.CreateInstances();

        // The number conversion overflows before any comparison exists, so even the Always handler
        // is left out.
        Assert.Empty(RecordingVersionHandler.Runs);
        Assert.Equal("1.0.0", Prefs.GetString(Key));
        Assert.NotNull(GameObject.Find(SelfInstancingMono.LogsOutputName));
    }

    [Fact]
    public void The_version_is_compared_against_the_one_stored_at_the_last_start()
    {
        Application.version = "1.0.0";
        SelfInstancingMono.CreateInstances();
        Assert.Equal(VersionComparisonResult.Upgrade, VH.VersionComparisonResult);

        // The stored version has to survive Restart: without it the second start would be an
        // Upgrade again, not Same.
        Restart();
        Application.version = "1.0.0";
        SelfInstancingMono.CreateInstances();
        Assert.Equal(VersionComparisonResult.Same, VH.VersionComparisonResult);

        Restart();
        Application.version = "0.9.0";
        SelfInstancingMono.CreateInstances();
        Assert.Equal(VersionComparisonResult.Downgrade, VH.VersionComparisonResult);
    }

    [Fact]
    public void Handlers_stored_in_the_settings_file_are_found_by_their_resource_path()
    {
        // The settings JSON holds resource paths, not assets, so the handler must be registered
        // under the same path that the JSON names.
        Resources.RegisterAsset("Migrations/Always", Handler(VersionComparer.Always));

        var settings = JsonUtil.FromJson<VersionHandlerSettings>("{\"handlers\":[\"Migrations/Always\",\"\"]}")!;
        var handlers = settings.Handlers.ToArray();

        Assert.Equal(VersionComparer.Always, handlers[0].VersionComparer);
        Assert.Null(handlers[1]);
    }

    [Theory]
    [InlineData(VersionComparer.None, false)]
    [InlineData(VersionComparer.Always, true)]
    public void TryCompare_answers_false_for_a_comparer_without_a_test(VersionComparer comparer, bool expected)
    {
        Assert.Equal(expected, VH.TryCompare(comparer));
    }
}
