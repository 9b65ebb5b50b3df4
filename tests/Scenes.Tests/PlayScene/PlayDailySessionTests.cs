/*
 * Runs the built game as a separate process against a throwaway data folder and judges it by what
 * it leaves there: engine.log, analytics.log, prefs.json and the UI dump. A test makes its folder,
 * may seed or edit prefs.json, starts the game through Run with a pinned clock, then reads the
 * saved tasks back through Record. State passes from one run to the next through that folder
 * alone, so the runs within a test depend on their order.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Keldra.DailyTasks;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Scenes.Tests;
using Trellmark.Features.Runtime.Buildings.Manager.Saver;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The daily tasks as the built game runs them from the command line, with the wall clock pinned.</summary>
public class PlayDailySessionTests
{
    /// <summary>
    /// The process id keeps test processes apart and the name keeps the tests apart. A folder left
    /// under the same path is wiped, so a test begins with no saved prefs.
    /// </summary>
    static string NewDataDir(string name)
    {
        var data = Path.Combine(Path.GetTempPath(), "quabo-daily-" + Environment.ProcessId, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>
    /// Waits for the game to exit before reading its files. A run over 240 s, a non-zero exit code,
    /// or "Exception" or "Input script" in the log fails the calling test here, so callers check
    /// only their own results.
    /// </summary>
    static (string log, JArray ui) Run(string data, string? script, int frames, string now)
    {
        var dump = Path.Combine(data, "ui.json");
        using var game = BuiltGame.Start(data, script, frames, "--scene", "Play", "--ui-dump", dump, "--now", now);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(240)), "the run did not finish");
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "engine.log"));
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("Input script", log);
        return (log, JArray.Parse(File.ReadAllText(dump)));
    }

    static JObject Prefs(string data) => JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));

    /// <summary>
    /// The record is JSON stored as a string inside prefs.json, hence the two parses. Saved order
    /// is kept, and the tests compare it.
    /// </summary>
    static List<(string id, int left, int counted)> Record(string data)
    {
        var items = (JArray)JObject.Parse((string)Prefs(data)[DailyTaskSaver.DAILY_TASK_KEY]!)["items"]!;
        return items.Select(i => ((string)i["ID"]!, (int)i["numEventsLeft"]!, (int)i["remainderEvents"]!)).ToList();
    }

    /// <summary>
    /// Parsed in the current culture, so it relies on the game process writing the date in the same
    /// one.
    /// </summary>
    static DateTime NextReset(string data) =>
        DateTime.Parse((string)Prefs(data)[DailyTimer.NEXT_UPDATE_TIME_KEY]!, CultureInfo.CurrentCulture);

    /// <summary>
    /// Several rows may end in the name; the last in the dump counts, and none at all throws.
    /// </summary>
    static string Text(JArray ui, string name) =>
        (string)ui.Last(r => ((string)r["path"]!).EndsWith("/" + name, StringComparison.Ordinal))["text"]!;

    /// <summary>
    /// Needs a prefs.json left by an earlier run, as reading a missing file throws.
    /// </summary>
    static void Edit(string data, Action<JObject> change)
    {
        var path = Path.Combine(data, "prefs.json");
        var prefs = JObject.Parse(File.ReadAllText(path));
        change(prefs);
        File.WriteAllText(path, prefs.ToString(Formatting.Indented));
    }

    static string RecordText(params (string id, int left, int counted)[] items) =>
        new JObject { ["items"] = new JArray(items.Select(i => new JObject { ["ID"] = i.id, ["numEventsLeft"] = i.left, ["remainderEvents"] = i.counted })) }.ToString();

    [Fact]
    public void A_fresh_start_draws_five_tasks_claims_one_by_playing_and_the_next_day_brings_a_new_set()
    {
        var data = NewDataDir("day");
        Run(data, null, 10, "2026-03-01T10:00:00");
        var first = Record(data);
        Assert.Equal(5, first.Count);
        Assert.Equal("daily_reward", first[0].id);
        Assert.Equal(5, first.Select(t => TaskFamily.Of(t.id)).Distinct().Count());
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 0), NextReset(data));

        // A prepared set: the place task one part from done.
        Edit(data, p =>
        {
            p[DailyTaskSaver.DAILY_TASK_KEY] = RecordText(("daily_reward", 1, 0), ("daily_place_object", 1, 9), ("daily_npc_command", 5, 0),
                ("daily_car_crash", 3, 0), ("expand_scene", 1, 0));
            p["Wallet_coins_Coins"] = "1000";
        });
        var script = Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-daily-session.txt");
        var (_, ui) = Run(data, script, 320, "2026-03-01T10:05:00");
        var analytics = File.ReadAllLines(Path.Combine(data, "analytics.log"));
        Assert.Single(analytics, l => l == "daily_tasks\t{\"task_complete\":\"daily_place_object\"}");
        Assert.Contains("daily_tasks\t{\"window_open\":null}", analytics);
        Assert.Contains("daily_tasks\t{\"task_collect\":\"daily_place_object\"}", analytics);
        Assert.Contains("daily_tasks\t{\"global_reward\":\"1\"}", analytics);
        // The collected place task has left the record, which also explains "1 / 4" below. One
        // event took the command task from (5, 0) to (4, 1): a unit moves from left to counted.
        Assert.Equal([("daily_reward", 1, 0), ("daily_npc_command", 4, 1), ("daily_car_crash", 3, 0), ("expand_scene", 1, 0)], Record(data));
        Assert.True(int.Parse((string)Prefs(data)["Wallet_coins_Coins"]!, CultureInfo.InvariantCulture) > 1000);
        Assert.Equal("1 / 4", Text(ui, "TrackedText"));

        // Half a minute to midnight: the countdown in minutes and seconds; 40 s on, a new day and a new set.
        var (_, start) = Run(data, null, 3, "2026-03-01T23:59:30");
        Assert.Matches(@"^00 \S+ : 2\d \S+$", Text(start, "TimerText"));
        // The clock starts at 23:59:30 again, whatever the previous run reached. 2400 frames in 40
        // s are 60 a second, so midnight falls near frame 1800.
        Run(data, null, 2400, "2026-03-01T23:59:30");
        var next = Record(data);
        Assert.Equal(5, next.Count);
        Assert.Equal("daily_reward", next[0].id);
        Assert.All(next, t => Assert.Equal(0, t.counted));
        Assert.Equal(new DateTime(2026, 3, 3, 0, 0, 0), NextReset(data));
    }

    [Fact]
    public void Parts_of_a_big_autosave_loaded_at_start_count_for_no_task()
    {
        var data = NewDataDir("autosave");
        var record = new BuildingSaver.SaveData { PlayerPosition = new BuildingSaver.CustomVector(0f, 0f, -10f) };
        // The walls stand 2 apart, 100 to a row: i = 249 lands at x = -2, z = 24.
        for (int i = 0; i < 250; i++)
            record.Data.Add(new BuildingPart.SaveSettings
            {
                m_Identifier = "wall", m_Name = "Wall",
                m_Position = new Vector3(-100f + 2f * (i % 100), 0f, 20f + 2f * (i / 100)),
                m_Scale = Vector3.One,
            });
        // The saved reset time lies after the pinned start of the run, so the three tasks are
        // loaded and not drawn anew.
        File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject
        {
            ["IsTutorialDone"] = 1,
            [SaveController.LAST_LOGIN_DATA] = SaveRecordJson.Write(record, pretty: false),
            [DailyTaskSaver.DAILY_TASK_KEY] = RecordText(("daily_reward", 1, 0), ("daily_place_object", 10, 0), ("daily_fill_scene_to_max", 1, 0)),
            [DailyTimer.NEXT_UPDATE_TIME_KEY] = new DateTime(2026, 3, 2, 0, 0, 0).ToString(CultureInfo.CurrentCulture),
        }.ToString(Formatting.Indented));
        var (log, _) = Run(data, null, 60, "2026-03-01T10:00:00");
        Assert.Contains("Loaded 3 tasks from file", log);
        Assert.Contains("Loaded 250 Building Parts", log);
        // 250 walls would more than use up the 10 left on the place task if loading counted as
        // placing.
        Assert.Equal([("daily_reward", 1, 0), ("daily_place_object", 10, 0), ("daily_fill_scene_to_max", 1, 0)], Record(data));
    }
}
