/*
 * Tests the one-time migration in CrystalsCoinsHandler.OnLoad, which turns the stored crystals of
 * an older version into coins. Each test writes the stored version, crystals and coins as
 * preference texts, runs OnLoad under a chosen application version and reads the preferences back.
 * The recorded version decides whether the migration runs, so OnLoad must store it to keep later
 * crystals from being converted.
 */
using Engine;

namespace Game.Tests.Progression.Economy;

public class CrystalsCoinsHandlerTests : GameFixture
{
    /// <summary>
    /// These keys must match the ones the handler reads and writes; a renamed key would make the
    /// tests look at entries it never touches.
    /// </summary>
    const string Coins = "Wallet_coins_Coins", Crystals = "Wallet_crystals_Crystals", Version = "QUABO_VERSION";

    /// <summary>
    /// Null removes the key, so a test can tell a missing entry from a stored text.
    /// </summary>
    static void Set(string key, string? value)
    {
        if (value is null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, value);
    }

    /// <summary>
    /// Returns null for a missing key, so that absence can be asserted.
    /// </summary>
    static string? Get(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : null;

    /// <summary>Runs with the running version set to <paramref name="version"/>, as the game's start would.</summary>
    static void WithVersion(string version, Action run)
    {
        // The version is global state, so it is put back even when the action throws.
        var was = Application.version;
        Application.version = version;
        try { run(); }
        finally { Application.version = was; }
    }

    /// <summary>
    /// The compare line turns major.minor.patch into major * 1000000 + minor * 1000 + patch, so
    /// 1.1.9 becomes 1001009, which is below 1002000 for 1.2.0, and migration runs. A missing
    /// version counts as 1.0.0. Equal or newer versions keep both balances, and a newer recorded
    /// version such as 1.3.4 is not lowered.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?, string, string, string?> Cases => new()
    {
        // stored version, crystals text, coins text -> coins, crystals, recorded version, compare line, found line
        { null, null, null, null, "", "1.2.0", "[VH] Compare 1000000 1002000", null },
        { "1.0.0", "495", "", "495", "", "1.2.0", "[VH] Compare 1000000 1002000", "[VH] Found 495 coins" },
        // The crystals replace the coins; they are not added.
        { "1.1.9", "30", "700", "30", "", "1.2.0", "[VH] Compare 1001009 1002000", "[VH] Found 30 coins" },
        // A text that does not read leaves the coins alone, and is emptied all the same.
        { "1.0.0", "many", "700", "700", "", "1.2.0", "[VH] Compare 1000000 1002000", null },
        { "1.2.0", "30", "700", "700", "30", "1.2.0", "[VH] Compare 1002000 1002000", null },
        { "1.3.4", "30", "700", "700", "30", "1.3.4", "[VH] Compare 1003004 1002000", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Crystals_of_an_older_version_become_the_coins_once(string? storedVersion, string? crystals, string? coins,
        string? expectedCoins, string? expectedCrystals, string expectedVersion, string compareLine, string? foundLine)
    {
        Set(Version, storedVersion);
        Set(Crystals, crystals);
        Set(Coins, coins);
        var log = CaptureLog();

        WithVersion("1.2.0", CrystalsCoinsHandler.OnLoad);

        Assert.Equal(expectedCoins, Get(Coins));
        Assert.Equal(expectedCrystals, Get(Crystals));
        Assert.Equal(expectedVersion, Get(Version));
        Assert.Contains(log, e => e.Level == LogLevel.Log && e.Message == compareLine);
        var found = log.Where(e => e.Message.StartsWith("[VH] Found", StringComparison.Ordinal)).ToList();
        // When crystals are converted the line must appear exactly once, and at Error level.
        if (foundLine is null) Assert.Empty(found);
        else Assert.Equal(LogLevel.Error, Assert.Single(found, e => e.Message == foundLine).Level);
    }

    [Fact]
    public void A_second_start_at_the_games_version_changes_nothing()
    {
        Set(Version, "1.0.0");
        Set(Crystals, "495");
        Set(Coins, "");
        WithVersion("1.2.0", CrystalsCoinsHandler.OnLoad);
        // Crystals earned afterwards.
        Set(Crystals, "30");
        Prefs.Save();
        Restart();
        var log = CaptureLog();

        WithVersion("1.2.0", CrystalsCoinsHandler.OnLoad);

        // The first start recorded 1.2.0, so the comparison is now equal: the 495 coins stay and
        // the 30 new crystals are not converted.
        Assert.Equal("495", Get(Coins));
        Assert.Equal("30", Get(Crystals));
        Assert.DoesNotContain(log, e => e.Message.StartsWith("[VH] Found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_migration_is_kept_on_disk_at_once()
    {
        Set(Version, "1.0.0");
        Set(Crystals, "12");
        WithVersion("1.2.0", CrystalsCoinsHandler.OnLoad);
        // Reads the file directly, with no Save call in the test, so OnLoad has to write the
        // result itself.
        var onDisk = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Prefs.FilePath));
        Assert.Equal("12", (string?)onDisk[Coins]);
        Assert.Equal("1.2.0", (string?)onDisk[Version]);
    }

    [Fact]
    public void The_test_hook_brings_back_the_state_before_the_migration()
    {
        Set(Coins, "900");
        Set(Crystals, "4");
        Set(Version, "1.2.0");
        // Overwrites the prepared balances and sets the version back to 1.0.0, so that the next
        // OnLoad migrates again and yields 495 coins.
        CrystalsCoinsHandler.Test();
        Assert.Equal("", Get(Coins));
        Assert.Equal("495", Get(Crystals));
        Assert.Equal("1.0.0", CrystalsCoinsHandler.LastAppVersion);
        WithVersion("1.2.0", CrystalsCoinsHandler.OnLoad);
        Assert.Equal("495", Get(Coins));
    }

    [Fact]
    public void The_recorded_version_reads_1_0_0_until_one_is_stored()
    {
        // This default makes a player without a recorded version count as older than 1.2.0.
        Assert.Equal("1.0.0", CrystalsCoinsHandler.LastAppVersion);
        Prefs.SetString(Version, "1.2.3");
        Assert.Equal("1.2.3", CrystalsCoinsHandler.LastAppVersion);
    }
}
