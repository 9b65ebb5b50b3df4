/*
 * Runs the built game as a separate process and reads wallet amounts from its UI dump, log and
 * preferences after it exits. The first test plays one script for three different lengths, each
 * from an empty directory, to see the coin flight at three moments. The second keeps a single
 * directory over two runs, since it is about what a restart does to migrated crystals.
 */
using Newtonsoft.Json.Linq;
using Scenes.Tests;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The wallets as the built game runs them from the command line: the scripted hooks, and restarts after the crystals migration.</summary>
public class PlayWalletSessionTests
{
    /// <summary>
    /// Starts from an empty directory, so no balance of an earlier run is carried over.
    /// </summary>
    static string NewDataDir(string name)
    {
        var data = Path.Combine(Path.GetTempPath(), "quabo-wallets-" + Environment.ProcessId, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>
    /// A null script runs the game without input. A run counts only if it ends within 180 seconds
    /// with code 0 and a log free of both words checked below.
    /// </summary>
    static (string log, JArray ui) Run(string data, string? script, int frames)
    {
        var dump = Path.Combine(data, "ui.json");
        using var game = BuiltGame.Start(data, script, frames, "--scene", "Play", "--ui-dump", dump);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(180)), "the run did not finish");
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "engine.log"));
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("Input script", log);
        return (log, JArray.Parse(File.ReadAllText(dump)));
    }

    /// <summary>
    /// The slashes make the name match a whole path segment, so "WalletDisplay" doesn't also find
    /// "WalletDisplayCrystals".
    /// </summary>
    static string Amount(JArray ui, string display) =>
        (string)ui.Single(r => ((string)r["path"]!).EndsWith("/" + display + "/Amount", StringComparison.Ordinal))["text"]!;

    /// <summary>
    /// Coins listed in the dump but not visible are left out.
    /// </summary>
    static int FlyingCoins(JArray ui) =>
        ui.Count(r => (string)r["path"]! == "FlyCoinsManager/FlyingCoin" && (bool)r["visible"]!);

    static JObject Prefs(string data) => JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));

    [Fact]
    public void The_scripted_hooks_fly_ten_coins_hold_the_counter_and_count_it_up_to_the_new_balance()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-wallet-session.txt");

        // 0.5 s after the coins took off: all ten on the way, the counter held.
        var (_, early) = Run(NewDataDir("early"), script, 94);
        Assert.Equal(10, FlyingCoins(early));
        Assert.Equal("600", Amount(early, "WalletDisplay"));
        Assert.Equal("7", Amount(early, "WalletDisplayCrystals"));

        // 1.15 s after take-off, half a second after the counter was let go.
        var (_, middle) = Run(NewDataDir("middle"), script, 133);
        Assert.InRange(FlyingCoins(middle), 5, 7);
        // Strictly between the old balance of 600 and the new one of 650, so the counter must be
        // caught while it is counting.
        Assert.InRange(int.Parse(Amount(middle, "WalletDisplay")), 601, 649);

        var data = NewDataDir("late");
        var (log, late) = Run(data, script, 193);
        Assert.Equal(0, FlyingCoins(late));
        Assert.Equal("650", Amount(late, "WalletDisplay"));
        // The refused spend leaves the balance at 650, as the preferences below confirm.
        Assert.Contains("[Wallet] spend coins 100000: False", log);
        var prefs = Prefs(data);
        Assert.Equal("650", (string?)prefs["Wallet_coins_Coins"]);
        Assert.Equal("7", (string?)prefs["Wallet_crystals_Crystals"]);
        Assert.Equal("1.2.0", (string?)prefs["QUABO_VERSION"]);
        Assert.Contains("wallet_plus_tap_success\t{\"hud_coins\":null}", File.ReadAllLines(Path.Combine(data, "analytics.log")));
        Assert.True((bool)late.Single(r => (string)r["path"]! == "UI Canvas/Views/ShopMenu")["visible"]!);
    }

    [Fact]
    public void Crystals_of_an_old_install_become_coins_once_and_later_crystals_are_kept_at_the_next_start()
    {
        var data = NewDataDir("migration");
        // An older version number with 495 crystals sets up the install that is to be migrated.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{ \"QUABO_VERSION\": \"1.0.0\", \"Wallet_crystals_Crystals\": \"495\", \"Wallet_coins_Coins\": \"\" }");
        var script = Path.Combine(data, "add-crystals.txt");
        // The line starts with its frame: at frame 5 of the 10 run, 30 crystals are added after
        // the old ones have become coins.
        File.WriteAllText(script, "5 dev wallet add crystals 30\n");

        var (firstLog, first) = Run(data, script, 10);
        Assert.Contains("[VH] Found 495 coins", firstLog);
        Assert.Equal("495", Amount(first, "WalletDisplay"));
        Assert.Equal("30", Amount(first, "WalletDisplayCrystals"));

        // Same directory, no script: a second migration would move the 30 crystals too and show
        // 525 coins and no crystals.
        var (secondLog, second) = Run(data, null, 10);
        // This relies on engine.log starting afresh with each run, since the first run wrote that
        // message.
        Assert.DoesNotContain("[VH] Found", secondLog);
        Assert.Equal("495", Amount(second, "WalletDisplay"));
        Assert.Equal("30", Amount(second, "WalletDisplayCrystals"));
        var prefs = Prefs(data);
        Assert.Equal("495", (string?)prefs["Wallet_coins_Coins"]);
        Assert.Equal("30", (string?)prefs["Wallet_crystals_Crystals"]);
    }
}
