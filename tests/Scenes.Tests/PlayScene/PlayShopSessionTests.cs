/*
 * Runs the built game as a separate process on a data directory made for the test, then checks
 * what it leaves there: log, preferences, shop data, analytics and a dump of the UI. NewDataDir
 * seeds the coins, and Run plays an input script for a given number of frames. Running again on
 * the same directory acts as a restart, so the order of the runs in a test matters.
 */
using Newtonsoft.Json.Linq;
using Scenes.Tests;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>Buying through the desk as the built game runs it: the barrel and the next capacity, kept across restarts.</summary>
public class PlayShopSessionTests
{
    /// <summary>
    /// The process id in the path keeps test processes apart, and a leftover directory is deleted
    /// so no earlier shop data is picked up. The balance is written as a string, the form in which
    /// the tests read it back.
    /// </summary>
    static string NewDataDir(string name, int coins)
    {
        var data = Path.Combine(Path.GetTempPath(), "quabo-shop-" + Environment.ProcessId, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject { ["Wallet_coins_Coins"] = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) }.ToString());
        return data;
    }

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "PlayScene", name);

    /// <summary>
    /// Files are read only after the process has exited with code 0. The words "Exception" and
    /// "Input script" fail the run wherever they stand in the log.
    /// </summary>
    static (string log, JArray ui) Run(string data, string script, int frames)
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

    static JObject Prefs(string data) => JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));

    /// <summary>
    /// Single throws unless the dump has exactly one row with this path.
    /// </summary>
    static string Counter(JArray ui) => (string)ui.Single(r => (string)r["path"]! == "HUD/SafeArea/SceneWeightView/Count")["text"]!;

    [Fact]
    public void The_barrel_and_the_next_capacity_are_bought_kept_across_a_restart_and_a_cut_file_gives_the_defaults()
    {
        var data = NewDataDir("buy", 2000);
        var (log, _) = Run(data, Script("play-shop-session.txt"), 170);
        Assert.Contains("Shop data file not found, returning empty array.", log);
        var prefs = Prefs(data);
        // The two purchases together cost 800 of the 2000 coins.
        Assert.Equal("1200", (string?)prefs["Wallet_coins_Coins"]);
        // OpenedPartsNum shares the prefix of the part entries, so it is left out before their
        // values are searched for the barrel.
        Assert.Contains("barrel", prefs.Properties().Where(p => p.Name.StartsWith("OpenedPart", StringComparison.Ordinal) && p.Name != "OpenedPartsNum").Select(p => (string?)p.Value));
        Assert.Equal(2, (int?)prefs["SceneCapacityLevel"]);
        Assert.Contains("scene_capacity_level\t{\"level_2\":null}", File.ReadAllLines(Path.Combine(data, "analytics.log")));
        var shopFile = Path.Combine(data, "ShopData.json");
        Assert.False(File.Exists(shopFile + ".tmp"));
        var records = (JArray)JObject.Parse(File.ReadAllText(shopFile))["items"]!;
        var catalogue = (JArray)JObject.Parse(File.ReadAllText(Path.Combine(BuiltGame.RepoRoot(), "content", "Resources", "Shop", "ShopItems.json")))["items"]!;
        // Compares the ids in order, so the file must hold a record for each catalogue item,
        // bought or not.
        Assert.Equal(catalogue.Select(i => (string?)i["id"]), records.Select(r => (string?)r["itemId"]));
        foreach (JObject r in records)
            Assert.Equal(new[] { "itemId", "currentLevel", "lastAdRewardTime", "isPurchased" }, r.Properties().Select(p => p.Name));
        Assert.True((bool)records.Single(r => (string?)r["itemId"] == "unlock_barrel")["isPurchased"]!);
        Assert.Equal(2, (int)records.Single(r => (string?)r["itemId"] == "Capacity")["currentLevel"]!);

        var (again, ui) = Run(data, Script("play-shop-look.txt"), 100);
        Assert.Contains("Shop data loaded successfully!", again);
        Assert.EndsWith("/60", Counter(ui));

        var text = File.ReadAllText(shopFile);
        // Keeps 20 characters from the start of "wings" and drops the rest, which leaves the JSON
        // unclosed. The test doesn't touch prefs.json, so the fall from 60 to 40 below comes from
        // the shop file.
        File.WriteAllText(shopFile, text[..(text.IndexOf("\"wings\"", StringComparison.Ordinal) + 20)]);
        var (cut, cutUi) = Run(data, Script("play-shop-look.txt"), 100);
        Assert.Contains("An error occurred while parsing shop data: ", cut);
        Assert.EndsWith("/40", Counter(cutUi));
    }

    [Fact]
    public void With_too_few_coins_the_barrel_asks_the_desk_and_nothing_changes()
    {
        var data = NewDataDir("short", 100);
        var (log, ui) = Run(data, Script("play-shop-short.txt"), 130);
        // This line is logged even with too few coins; the unchanged balance and the absent shop
        // file are what show that nothing was bought.
        Assert.Contains("Can purchase unlock_barrel", log);
        Assert.Equal("100", (string?)Prefs(data)["Wallet_coins_Coins"]);
        Assert.False(File.Exists(Path.Combine(data, "ShopData.json")));
        Assert.Contains(ui, r => (string?)r["text"] == "Not enough coins");
    }
}
