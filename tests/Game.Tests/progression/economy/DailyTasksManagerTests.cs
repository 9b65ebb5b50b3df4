/*
 * Exercises the daily task set from draw to claim: which tasks come up, how events count, what a
 * reroll, claim or refill changes, and what survives a restart. Each test builds a pool with Asset
 * or SmallPool, and Start sets the clock, wires a manager to it and calls Init. The test then acts
 * through static events or the manager's methods. Results are read back in three places: the live
 * CurrentTasks, the JSON record in Prefs, and the lines of the analytics log. Init reads the saved
 * state, so SetRecord and StoreReset must come before the Start that is meant to restore it.
 */
using Engine;
using Keldra.Core;
using Keldra.Currencies;
using Keldra.DailyTasks;
using Newtonsoft.Json.Linq;
using DayTask = Keldra.DailyTasks.Task;

namespace Game.Tests.Progression.Economy;

public class DailyTasksManagerTests : GameFixture
{
    const string Key = DailyTaskSaver.DAILY_TASK_KEY;

    /// <summary>
    /// The defaults matter to the tests: 100 coins and no crystals is the plain reward that the
    /// claim test looks for, and a skippable, open task can be drawn. The conditions are a params
    /// array after optional arguments, so callers pass them by name.
    /// </summary>
    static DailyTask Asset(string id, int events, bool skippable = true, bool open = true, int coins = 100, int crystals = 0, params string[] condition)
    {
        var asset = DataAsset.CreateInstance<DailyTask>();
        asset.data = new TaskData
        {
            eventID = id, numEvents = events, isSkippable = skippable, isStartOpen = open, reward = coins,
            crystalsReward = crystals, taskName = id, condition = condition.ToList(),
        };
        return asset;
    }

    /// <summary>Binding Z (the advert task) and families A, A_2, B, C, D, E.</summary>
    static DailyTask[] SmallPool() =>
    [
        Asset("daily_reward", 1, skippable: false, coins: 100, crystals: 5),
        Asset("daily_place_object", 3),
        Asset("daily_place_object_2", 30, coins: 250, crystals: 2),
        Asset("daily_npc_command", 5),
        Asset("daily_activate_device", 5),
        Asset("daily_car_crash", 3, coins: 150, crystals: 1),
        Asset("daily_drive_in_car", 50, coins: 150, crystals: 1),
    ];

    /// <summary>
    /// At the default clock of 10:00 on 1 March 2026 a reset stored for midnight on 2 March is
    /// still ahead, so a saved record is restored, while one in February is overdue and forces a
    /// refill. The seed fixes the draws, so a run repeats. Pool, binding task and random source
    /// must all be in place before Init, which fills the set.
    /// </summary>
    static DailyTasksManager Start(DailyTask[] pool, int seed = 7, DateTime? now = null)
    {
        WallClock.SetStart(now ?? new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
        var go = new GameObject("DailyTasksManager");
        var manager = go.AddComponent<DailyTasksManager>();
        manager.dailyTimer = go.AddComponent<DailyTimer>();
        manager.tasks.AddRange(pool);
        // Found by its id, so a pool without daily_reward leaves the binding task null.
        manager.bindingTaskName = pool.FirstOrDefault(p => p.Data.eventID == "daily_reward");
        manager.random = new Random(seed);
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Reads the saved record rather than the live tasks, so a test can show that a change was also
    /// persisted. It throws when no record is stored or the text is not an object with an items
    /// array.
    /// </summary>
    static List<(string id, int left, int counted)> Record()
    {
        var items = (JArray)JObject.Parse(Prefs.GetString(Key))["items"]!;
        return items.Select(i => ((string)i["ID"]!, (int)i["numEventsLeft"]!, (int)i["remainderEvents"]!)).ToList();
    }

    /// <summary>
    /// Writes the same three fields that Record reads. It replaces the whole record and leaves a
    /// running manager's tasks as they are; only a later Start picks it up.
    /// </summary>
    static void SetRecord(params (string id, int left, int counted)[] items)
        => Prefs.SetString(Key, new JObject { ["items"] = new JArray(items.Select(i => new JObject { ["ID"] = i.id, ["numEventsLeft"] = i.left, ["remainderEvents"] = i.counted })) }.ToString());

    /// <summary>
    /// Uses the timer's own format, so the stored text is readable to it and only the date decides
    /// between restoring and refilling.
    /// </summary>
    static void StoreReset(DateTime at) => Prefs.SetString(DailyTimer.NEXT_UPDATE_TIME_KEY, DailyTimer.Format(at));

    /// <summary>
    /// Single makes this a check as well: it throws if the task is missing from the set or is there
    /// twice.
    /// </summary>
    static DayTask Current(DailyTasksManager m, string id) => m.CurrentTasks.Single(t => t.data.eventID == id);

    /// <summary>
    /// Goes through the static event hub and not through a manager, so the tests also cover the
    /// manager's subscription.
    /// </summary>
    static void Raise(TaskTypeEnum type, int times = 1)
    {
        for (int i = 0; i < times; i++) EventsManager<TaskTypeEnum>.Trigger(type);
    }

    /// <summary>
    /// The log file may not exist before the first line is sent, which counts as no lines.
    /// </summary>
    static string[] AnalyticsLines() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath) : [];

    /// <summary>
    /// Compares whole lines, so an entry with any further member does not count. For example,
    /// task_collect with daily_npc_command must read daily_tasks, a tab, then
    /// {"task_collect":"daily_npc_command"}.
    /// </summary>
    static int Sent(string category, string member, string value)
        => AnalyticsLines().Count(l => l == category + "\t{\"" + member + "\":\"" + value + "\"}");

    /// <summary>
    /// The pool has five families besides the binding one and the set takes four of them, so each
    /// seed leaves one family out. Forty seeds give both variants of daily_place_object room to
    /// appear.
    /// </summary>
    [Fact]
    public void A_refill_puts_the_binding_task_first_and_four_tasks_of_four_families_never_two_variants_of_one()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Without this the next manager would find the previous seed's record and reset, and
            // restore that set instead of drawing a new one.
            Prefs.DeleteAll();
            var m = Start(SmallPool(), seed);
            var ids = m.CurrentTasks.Select(t => t.data.eventID).ToList();
            Assert.Equal(5, ids.Count);
            Assert.Equal("daily_reward", ids[0]);
            // Five different families among five ids rule out two variants of one family, which a
            // check for distinct ids would miss.
            Assert.Equal(5, ids.Select(TaskFamily.Of).Distinct().Count());
            // Compares order too, since the record must list the tasks as the set shows them.
            Assert.Equal(ids, Record().Select(r => r.id));
            seen.UnionWith(ids);
            EngineObject.DestroyImmediate(m.gameObject);
        }
        // Both variants of the family come up on some day.
        Assert.Contains("daily_place_object", seen);
        Assert.Contains("daily_place_object_2", seen);
    }

    [Fact]
    public void A_task_that_may_not_be_skipped_comes_only_as_the_binding_task_never_by_draw_or_reroll()
    {
        var pool = SmallPool().Append(Asset("daily_fill_scene_to_max", 1, skippable: false)).ToArray();
        for (int seed = 0; seed < 20; seed++)
        {
            Prefs.DeleteAll();
            var m = Start(pool, seed);
            Assert.DoesNotContain(m.CurrentTasks, t => t.data.eventID == "daily_fill_scene_to_max");
            // Index 0 holds the binding task, so the rerolls work on index 1. The task is fetched
            // anew each turn because a successful reroll has put another one there.
            for (int i = 0; i < 3; i++)
                if (m.CurrentTasks.Count > 1) m.RerollTask(m.CurrentTasks[1]);
            Assert.DoesNotContain(m.CurrentTasks, t => t.data.eventID == "daily_fill_scene_to_max");
            EngineObject.DestroyImmediate(m.gameObject);
        }
    }

    /// <summary>
    /// A condition decides in place of the start flag. With LOCK_EXPAND_SCENE_DAILY_TASK absent or
    /// 0 even a task closed at start is eligible, and with 1 even an open one is not. Without
    /// conditions, a closed task needs the preference named after its id.
    /// </summary>
    public static TheoryData<bool, string[], string?, int?, bool> Eligibility => new()
    {
        // open at start, conditions, preference set (key), its value -> eligible
        { true, [], null, null, true },
        { false, [], null, null, false },
        // Not open at start: eligible once a preference named after the id exists, whatever it holds.
        { false, [], "daily_enter_in_channel", 0, true },
        { false, [], "daily_enter_in_channel", 5, true },
        { false, ["LOCK_EXPAND_SCENE_DAILY_TASK"], null, null, true },
        { false, ["LOCK_EXPAND_SCENE_DAILY_TASK"], "LOCK_EXPAND_SCENE_DAILY_TASK", 0, true },
        { true, ["LOCK_EXPAND_SCENE_DAILY_TASK"], "LOCK_EXPAND_SCENE_DAILY_TASK", 1, false },
    };

    [Theory]
    [MemberData(nameof(Eligibility))]
    public void Eligibility_follows_the_start_flag_the_id_preference_and_the_conditions(bool open, string[] conditions, string? pref, int? value, bool eligible)
    {
        // Rows with a null key leave the preference absent, which is a different case from one
        // holding 0: the id preference opens the task even at 0.
        if (pref != null) Prefs.SetInt(pref, value!.Value);
        var data = Asset("daily_enter_in_channel", 1, open: open, condition: conditions).Data;
        Assert.Equal(eligible, data.GetCondition());
        Assert.Equal(eligible, data.OpenedCondition);
    }

    /// <summary>
    /// The pool holds three families, counting both place_object variants as one, so a set of five
    /// cannot be reached. The binding task and two others remain, and the draw limit ends the
    /// search with one logged error. The log is captured before Start because the draws happen
    /// inside Init.
    /// </summary>
    [Fact]
    public void With_too_few_families_the_set_stays_short_and_the_draws_stop_at_a_thousand()
    {
        var log = CaptureLog();
        var m = Start([Asset("daily_reward", 1, skippable: false), Asset("daily_place_object", 3), Asset("daily_place_object_2", 30), Asset("daily_npc_command", 5)]);
        Assert.Equal(3, m.CurrentTasks.Count);
        Assert.Equal(3, m.CurrentTasks.Select(t => TaskFamily.Of(t.data.eventID)).Distinct().Count());
        Assert.Single(log, e => e.Message == DailyTasksManager.MaxDrawsError);
    }

    /// <summary>
    /// Only the bare name, or the name with an underscore and digits after it, belongs to the
    /// event. A letter, an empty suffix or a longer word does not match.
    /// </summary>
    public static TheoryData<string, bool> EventIds => new()
    {
        { "daily_place_object", true },
        { "daily_place_object_2", true },
        { "daily_place_object_12", true },
        { "daily_place_object_x", false },
        { "daily_place_object_", false },
        { "daily_place_objects", false },
    };

    [Theory]
    [MemberData(nameof(EventIds))]
    public void An_event_counts_for_a_task_of_its_name_or_a_numbered_variant(string id, bool counts)
    {
        // With a single candidate beside the binding task, the task under test is in the set
        // whatever the seed draws.
        var m = Start([Asset("daily_reward", 1, skippable: false), Asset(id, 10)]);
        Raise(TaskTypeEnum.daily_place_object);
        Assert.Equal(counts ? 1 : 0, Current(m, id).remainderEvents);
        Assert.Equal(counts ? 9 : 10, Current(m, id).numEventsLeft);
    }

    /// <summary>
    /// Starting from 3 left, four events take the count through 2, 1 and 0 to -1, with 4 counted.
    /// Completion belongs to the step that reaches 0, so the fourth event still counts but reports
    /// nothing.
    /// </summary>
    [Fact]
    public void Events_after_completion_count_below_zero_and_the_completion_is_reported_once()
    {
        var m = Start(SmallPool());
        // The first draw may leave daily_car_crash out, so a record that contains it is written
        // and a second manager restores it. The first manager is destroyed before that, which
        // leaves one manager in play when the events are raised.
        SetRecord(("daily_reward", 1, 0), ("daily_car_crash", 3, 0));
        StoreReset(new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Local));
        EngineObject.DestroyImmediate(m.gameObject);
        m = Start(SmallPool());
        int completed = 0;
        m.OnTaskCompleted.AddListener(() => completed++);
        Raise(TaskTypeEnum.daily_car_crash, 4);
        Assert.Equal(1, completed);
        Assert.Equal(1, Sent("daily_tasks", "task_complete", "daily_car_crash"));
        Assert.Contains(("daily_car_crash", -1, 4), Record());
    }

    /// <summary>
    /// Of the seven events raised, three fall before the first load ends and two between the next
    /// start and end. Only the two single ones count, giving 2 counted and 8 left of 10.
    /// </summary>
    [Fact]
    public void Counting_pauses_between_a_loads_start_and_end_and_from_a_start_made_while_loading()
    {
        var saves = new GameObject("SaveController").AddComponent<SaveController>();
        // Set before Start, so the manager begins paused without having seen a start event. The
        // flag is static, and the finally block clears it so that a failed assertion cannot leave
        // later tests in a loading state.
        SaveController.IsLoading = true;
        try
        {
            var m = Start([Asset("daily_reward", 1, skippable: false), Asset("daily_place_object", 10)]);
            Raise(TaskTypeEnum.daily_place_object, 3);
            Assert.Equal(0, Current(m, "daily_place_object").remainderEvents);
            SaveController.IsLoading = false;
            saves.OnEndingLoadingEvent.Invoke();
            Raise(TaskTypeEnum.daily_place_object);
            saves.OnStartLoadingEvent.Invoke();
            Raise(TaskTypeEnum.daily_place_object, 2);
            saves.OnEndingLoadingEvent.Invoke();
            Raise(TaskTypeEnum.daily_place_object);
            Assert.Equal(2, Current(m, "daily_place_object").remainderEvents);
            Assert.Contains(("daily_place_object", 8, 2), Record());
        }
        finally { SaveController.IsLoading = false; }
    }

    [Fact]
    public void A_claim_pays_its_coins_and_crystals_takes_the_task_away_and_the_fifth_claim_reports_the_day_done()
    {
        var coins = Wallet.GetWallet(Wallet.CurrencyType.coins, "");
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, "");
        int coinsBefore = coins.amount, crystalsBefore = crystals.amount;
        // Starts the counter of finished days at 3, so the test can tell that the fifth claim
        // reports the old value 3 and then stores 4.
        Prefs.SetInt(DailyTasksManager.GlobalRewardCompleteNum, 3);
        var m = Start(SmallPool());
        // Such a task is present under any seed: daily_npc_command and daily_activate_device are
        // two families with this reward, and the draw leaves out only one family.
        var plain = m.CurrentTasks.First(t => t.data.reward == 100 && t.data.crystalsReward == 0);
        m.ClaimTask(plain);
        Assert.Equal(coinsBefore + 100, coins.amount);
        Assert.Equal(crystalsBefore, crystals.amount);
        Assert.Equal(1, m.ClaimedToday);
        Assert.DoesNotContain(m.CurrentTasks, t => t == plain);
        Assert.Equal(m.CurrentTasks.Select(t => t.data.eventID), Record().Select(r => r.id));
        Assert.Equal(1, Sent("daily_tasks", "global_reward", "1"));
        Assert.Equal(1, Sent("daily_tasks", "task_collect", plain.data.eventID));

        while (m.CurrentTasks.Count > 0) m.ClaimTask(m.CurrentTasks[0]);
        // The loop ends because a claim removes its task, and with an empty set all five places
        // count as claimed.
        Assert.Equal(5, m.ClaimedToday);
        Assert.Empty(Record());
        Assert.Equal(1, Sent("daily_tasks", "global_reward_complete", "3"));
        Assert.Equal(4, Prefs.GetInt(DailyTasksManager.GlobalRewardCompleteNum));
    }

    /// <summary>
    /// The stored flag makes the second call pay nothing and report nothing, so crystals rise by 50
    /// and not 100. UpdateFullTask removes the flag, and the next collection is reported as number
    /// 2, which shows that the ignored call did not raise the number.
    /// </summary>
    [Fact]
    public void The_big_reward_is_collected_once_a_day_and_again_after_the_next_refill()
    {
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, "");
        var m = Start(SmallPool());
        int before = crystals.amount;
        m.GetBigReward(default);
        m.GetBigReward(default);
        Assert.Equal(before + 50, crystals.amount);
        Assert.Equal("true", Prefs.GetString(DailyTasksManager.IsGetBigRewardToday));
        Assert.Equal(1, Sent("daily_tasks", "global_reward_collect", "1"));
        m.UpdateFullTask();
        Assert.False(Prefs.HasKey(DailyTasksManager.IsGetBigRewardToday));
        m.GetBigReward(default);
        Assert.Equal(before + 100, crystals.amount);
        Assert.Equal(1, Sent("daily_tasks", "global_reward_collect", "2"));
    }

    /// <summary>
    /// The added task makes seven families for a set of five, so two families stand outside it and
    /// a candidate exists.
    /// </summary>
    [Fact]
    public void A_reroll_puts_a_task_of_another_family_in_the_old_ones_place_or_is_refused_without_a_candidate()
    {
        var pool = SmallPool().Append(Asset("daily_fill_scene_to_max", 1)).ToArray();
        var m = Start(pool);
        var before = m.CurrentTasks.Select(t => t.data.eventID).ToList();
        var old = m.CurrentTasks[2];
        Assert.True(m.RerollTask(old));
        var after = m.CurrentTasks.Select(t => t.data.eventID).ToList();
        // The tasks at the other indexes must keep both their identity and their place.
        Assert.Equal(before.Where((_, i) => i != 2), after.Where((_, i) => i != 2));
        // Compares families and not ids, so swapping one variant for the other variant of the same
        // family would fail.
        Assert.NotEqual(TaskFamily.Of(old.data.eventID), TaskFamily.Of(after[2]));
        Assert.Equal(5, after.Select(TaskFamily.Of).Distinct().Count());
        Assert.Equal(after, Record().Select(r => r.id));
        // Here the task id is the member name and reroll its value. Only the beginning of the line
        // is matched, so whatever follows is left open.
        Assert.Equal(1, AnalyticsLines().Count(l => l.StartsWith("daily_tasks\t{\"" + old.data.eventID + "\":\"reroll\"", StringComparison.Ordinal)));

    }

    [Fact]
    public void A_reroll_without_candidate_changes_nothing()
    {
        // Binding plus four families, all in the set: nothing else can come.
        var m = Start([Asset("daily_reward", 1, skippable: false), Asset("daily_place_object", 3), Asset("daily_npc_command", 5), Asset("daily_activate_device", 5), Asset("daily_car_crash", 3)]);
        var log = CaptureLog();
        var ids = m.CurrentTasks.Select(t => t.data.eventID).ToList();
        // The raw text is kept, so a refused reroll must leave the saved record identical to the
        // character.
        var record = Prefs.GetString(Key);
        Assert.False(m.RerollTask(m.CurrentTasks[2]));
        Assert.Single(log, e => e.Message == DailyTasksManager.NoRerollError);
        Assert.Equal(ids, m.CurrentTasks.Select(t => t.data.eventID));
        Assert.Equal(record, Prefs.GetString(Key));
    }

    /// <summary>
    /// The claimed count is the five places less the tasks restored: two of the three entries are
    /// found in the pool, so 5 - 2 = 3. The dropped id is named in an error, and the surviving
    /// entry keeps its progress of 4 left and 1 counted.
    /// </summary>
    [Fact]
    public void A_restore_drops_ids_gone_from_the_pool_and_counts_them_as_claimed()
    {
        SetRecord(("daily_reward", 1, 0), ("daily_gone", 2, 0), ("daily_npc_command", 4, 1));
        StoreReset(new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Local));
        var log = CaptureLog();
        var m = Start(SmallPool());
        Assert.Equal(["daily_reward", "daily_npc_command"], m.CurrentTasks.Select(t => t.data.eventID));
        Assert.Equal(3, m.ClaimedToday);
        Assert.Equal((4, 1), (Current(m, "daily_npc_command").numEventsLeft, Current(m, "daily_npc_command").remainderEvents));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("daily_gone"));
    }

    /// <summary>
    /// For text that parses as JSON the claimed count is five less the entries kept. In the fourth
    /// row 1.5 and the quoted "4" drop their entries and one task stays, giving 4 claimed. Text
    /// that does not parse leads to a refill instead, with five tasks and none claimed.
    /// </summary>
    public static TheoryData<string, int, int> Records => new()
    {
        // saved text -> tasks after start, claimed
        { "{\"items\": []}", 0, 5 },
        // A text that yields no object: an empty array.
        { "[1, 2]", 0, 5 },
        // Not JSON at all: no record, a fresh day.
        { "{\"items\": [", 5, 0 },
        // Counts that are not whole numbers drop their entry.
        { "{\"items\": [{\"ID\": \"daily_reward\", \"numEventsLeft\": 1.5, \"remainderEvents\": 0}, {\"ID\": \"daily_npc_command\", \"numEventsLeft\": \"4\", \"remainderEvents\": 1}, {\"ID\": \"daily_car_crash\", \"numEventsLeft\": 3, \"remainderEvents\": 0}]}", 1, 4 },
        // Type names are not followed.
        { "{\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"items\": [{\"ID\": \"daily_reward\", \"numEventsLeft\": 1, \"remainderEvents\": 0}]}", 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Saved_records_are_read_as_plain_data_before_the_reset(string text, int tasks, int claimed)
    {
        Prefs.SetString(Key, text);
        // With the reset still ahead, Start has to judge the saved text; a past reset would refill
        // and hide how it was read.
        StoreReset(new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Local));
        var m = Start(SmallPool());
        Assert.Equal(tasks, m.CurrentTasks.Count);
        Assert.Equal(claimed, m.ClaimedToday);
    }

    /// <summary>
    /// The old record has one counted event, so zero progress on all five tasks shows that nothing
    /// was carried over. The refill also clears the big reward flag and stores the coming midnight
    /// as the new reset.
    /// </summary>
    [Fact]
    public void A_stored_reset_in_the_past_refills_at_start_and_moves_the_reset_on()
    {
        SetRecord(("daily_npc_command", 4, 1));
        StoreReset(new DateTime(2026, 2, 28, 0, 0, 0, DateTimeKind.Local));
        Prefs.SetString(DailyTasksManager.IsGetBigRewardToday, "true");
        var m = Start(SmallPool());
        Assert.Equal(5, m.CurrentTasks.Count);
        Assert.Equal(0, m.ClaimedToday);
        Assert.All(m.CurrentTasks, t => Assert.Equal(0, t.remainderEvents));
        Assert.False(Prefs.HasKey(DailyTasksManager.IsGetBigRewardToday));
        Assert.Equal(DailyTimer.Format(new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Local)), Prefs.GetString(DailyTimer.NEXT_UPDATE_TIME_KEY));
    }

    /// <summary>
    /// The event carries the name without a number and still reaches the numbered variant. The task
    /// jumps straight to 0 left and all 30 counted, and this is saved and sent to analytics, while
    /// OnTaskCompleted listeners hear nothing.
    /// </summary>
    [Fact]
    public void The_developer_event_completes_the_kind_without_the_completion_event()
    {
        var m = Start([Asset("daily_reward", 1, skippable: false), Asset("daily_place_object_2", 30)]);
        int completed = 0;
        m.OnTaskCompleted.AddListener(() => completed++);
        m.DevMenuEvent(TaskTypeEnum.daily_place_object);
        Assert.Equal((0, 30), (Current(m, "daily_place_object_2").numEventsLeft, Current(m, "daily_place_object_2").remainderEvents));
        Assert.Equal(0, completed);
        Assert.Equal(1, Sent("daily_tasks", "task_complete", "daily_place_object_2"));
        Assert.Contains(("daily_place_object_2", 0, 30), Record());
    }

    [Fact]
    public void A_task_kind_above_the_last_fails_by_name()
    {
        // C# lets any integer be cast to an enum without a check, so the method itself has to
        // reject the value.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => DailyTaskSpecialCondition.OnTaskCreated((TaskTypeEnum)9));
        Assert.Equal("taskType", e.ParamName);
    }
}
