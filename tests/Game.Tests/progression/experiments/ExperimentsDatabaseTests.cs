/*
 * Checks the experiment database through its public calls, the finish event and the stored prefs.
 * Helpers build Experiment assets in memory and put them in a database component on a fresh
 * object. Startup reads the done list from Prefs when that object is activated, so a test that
 * needs stored data writes its keys before calling Database. The remaining tests call Experiment
 * directly or feed tab-separated text to ParseDatabase and compare the fields it leaves on the
 * assets.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Progression.Experiments;

public class ExperimentsDatabaseTests : GameFixture
{
    /// <summary>
    /// The name goes into both name and experimentName, so a lookup by either finds the asset.
    /// Tests with two experiments that depend on ids must pass a different id, since the default is
    /// 1.
    /// </summary>
    static Experiment Make(string name, int id = 1, Experiment.StartType start = Experiment.StartType.Free, int rewards = 1)
        => new() { name = name, experimentName = name, id = id, startType = start, numRewards = rewards };

    static ExperimentsDatabase Database(params Experiment[] experiments)
    {
        // The object stays inactive while the component is added and its list filled. Activating
        // it earlier would run startup against an empty list, and stored names could not be
        // matched to assets.
        var go = new GameObject("Db");
        go.SetActive(false);
        var db = go.AddComponent<ExperimentsDatabase>();
        db.experiments.AddRange(experiments);
        go.SetActive(true);
        return ExperimentsDatabase.Instance!;
    }

    [Fact]
    public void A_first_start_has_nothing_done_and_the_asset_s_claims()
    {
        var e = Make("experiments/a", rewards: 2);
        var db = Database(e);
        Assert.Empty(db.GetDoneExperiments());
        Assert.Equal(2, db.TotalRewards(e));
        Assert.True(db.CanClaimReward(e));
    }

    /// <summary>
    /// Finishing b, b, a must store two names, in order of finishing and not in list order: b at
    /// index 0, a at index 1. The second b adds neither an entry nor a count.
    /// </summary>
    [Fact]
    public void A_repeated_finish_is_written_once_and_survives_a_reload()
    {
        var a = Make("experiments/a");
        var b = Make("experiments/b", 2);
        var db = Database(a, b);
        EventsManager<GameActions>.Trigger(GameActions.ExperimentFinished, b);
        EventsManager<GameActions>.Trigger(GameActions.ExperimentFinished, b);
        EventsManager<GameActions>.Trigger(GameActions.ExperimentFinished, a);
        Assert.Equal(2, Prefs.GetInt("DoneExperimentsNum"));
        Assert.Equal("experiments/b", Prefs.GetString("DoneExperiments0"));
        Assert.Equal("experiments/a", Prefs.GetString("DoneExperiments1"));
        Assert.Equal(new[] { b, a }, db.GetDoneExperiments());
    }

    /// <summary>
    /// One reward claimed once leaves 1 - 1 = 0, and one added claim makes the experiment claimable
    /// again. A Hard start ignores the count: after two claims against numRewards 1 it still allows
    /// a claim and reports -1 for the number left.
    /// </summary>
    [Fact]
    public void Claims_run_out_and_come_back_with_an_extra_one_while_Hard_ones_never_run_out()
    {
        var soft = Make("experiments/soft");
        var hard = Make("experiments/hard", start: Experiment.StartType.Hard);
        var db = Database(soft, hard);
        db.RewardClaimed(soft);
        Assert.False(db.CanClaimReward(soft));
        Assert.Equal(0, db.NumAvailableRewards(soft));
        db.AddNumRewards(soft, 1);
        Assert.True(db.CanClaimReward(soft));
        db.RewardClaimed(hard);
        db.RewardClaimed(hard);
        Assert.True(db.CanClaimReward(hard));
        Assert.Equal(-1, db.NumAvailableRewards(hard));
    }

    /// <summary>
    /// Levels passed in count from zero while limits count from one. Current 3 displays as 4, so
    /// limit 5 is next; current 4 displays as 5, which has reached that limit, so 10 is next;
    /// current 9 displays as 10 and leaves nothing, giving -1.
    /// </summary>
    [Theory]
    [InlineData(3, 20, 5)]
    [InlineData(4, 20, 10)]
    [InlineData(9, 20, -1)]
    [InlineData(3, 3, -1)] // 5 lies beyond the maximum level as displayed (4)
    [InlineData(3, 4, 5)]
    public void The_next_extra_claim_level_is_compared_in_displayed_levels(int current, int max, int expected)
    {
        var e = new Experiment { extraLimits = { 5, 10 } };
        Assert.Equal(expected, e.GetNextExtraRewardLevel(current, max));
    }

    /// <summary>
    /// Writing locked must leave the serialized _locked alone, because the asset is shared data and
    /// a run-time change would otherwise stick to it.
    /// </summary>
    [Fact]
    public void The_run_time_lock_overrides_the_asset_s_without_changing_it()
    {
        var e = new Experiment { _locked = true };
        e.locked = false;
        Assert.False(e.locked);
        Assert.True(e._locked);
    }

    /// <summary>
    /// The unmatched name becomes null at index 0, so a stays at index 1 and the count still agrees
    /// with the stored one. GetDoneExperiments leaves the null out, so its callers see only a.
    /// </summary>
    [Fact]
    public void An_unknown_stored_name_keeps_its_place_as_an_empty_entry()
    {
        var a = Make("experiments/a");
        Prefs.SetInt("DoneExperimentsNum", 2);
        Prefs.SetString("DoneExperiments0", "experiments/gone");
        Prefs.SetString("DoneExperiments1", "experiments/a");
        var db = Database(a);
        Assert.Equal(2, db.doneExperiments.Count);
        Assert.Null(db.doneExperiments[0]);
        Assert.True(db.IsExperimentDone(a));
        Assert.Equal(new[] { a }, db.GetDoneExperiments());
    }

    /// <summary>
    /// The stored count drives the load, so it is limited to the range 0 to 10,000 before use. No
    /// names are stored here, yet the large case still yields 10,000 entries. The warning must name
    /// the key and the count actually used.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10_000)]
    [InlineData(-5, 0)]
    public void A_damaged_done_count_is_clamped_with_a_warning(int stored, int read)
    {
        var log = CaptureLog();
        Prefs.SetInt("DoneExperimentsNum", stored);
        var db = Database(Make("experiments/a"));
        Assert.Equal(read, db.doneExperiments.Count);
        Assert.Contains(log, e => e.Message.Contains("DoneExperimentsNum") && e.Message.Contains(read.ToString()));
    }

    /// <summary>
    /// An id is the row's position after the header, with blank and unmatched rows counted: tower
    /// is the fourth row and gets 3. Crates matches at 0 and again at 4, and the later row wins.
    /// </summary>
    [Fact]
    public void The_design_table_fills_assets_in_table_order_and_keeps_what_does_not_read()
    {
        var log = CaptureLog();
        var first = new Experiment { name = "ExperimentCrates", rewardSoft = 99 };
        var second = new Experiment { name = "ExperimentTower", requiredLevel = 7, numRewards = 4 };
        var db = Database(first, second);
        // Pads a row with empty cells to the 18 columns used here, so short rows stay readable in
        // the test.
        string Row(params string[] c) => string.Join('\t', c.Concat(Enumerable.Repeat("", 18 - c.Length)));
        db.experimentsCSV = string.Join('\n',
            "header",
            Row("crates", "experiments/crates", "", "", "Бесплатно", "x", "12", "soft?", "15", "1", "2", "3, 5,x"),
            Row(" "),
            Row("unknown", "experiments/none"),
            Row("tower", "experiments/tower", "", "", "Хард валюта", "10", "", "40", "30", "", "", "", "", "", "", "", "", "2"),
            Row("crates", "experiments/crates", "", "", "something"));
        db.ParseDatabase();
        // The last line matched the first asset again: its start type falls back with a line.
        Assert.Equal(Experiment.StartType.Free, first.startType);
        Assert.Contains(log, e => e.Message == "Not found something");
        Assert.Equal(4, first.id);
        Assert.Equal(Experiment.StartType.Hard, second.startType);
        Assert.Equal(10, second.startPrice);
        // Required level and reward count have no readable cell in the tower row, so the asset's
        // own 7 and 4 remain.
        Assert.Equal(7, second.requiredLevel);
        Assert.Equal(4, second.numRewards);
        // No cell of the tower row names the crates experiment, yet the one matched on an earlier
        // row becomes its requirement.
        Assert.Equal(new[] { first }, second.requiredExperiments);
        Assert.Equal(3, second.id);
    }

    [Fact]
    public void The_first_matched_line_reads_both_price_columns_and_the_limits()
    {
        var first = new Experiment { name = "ExperimentCrates", rewardSoft = 99 };
        var db = Database(first);
        db.experimentsCSV = "header\n" + string.Join('\t', new[] { "crates", "experiments/crates", "", "", "Софт валюта", "x", "12", "soft?", "15", "1", "2", "3, 5,x" }.Concat(Enumerable.Repeat("", 6)));
        db.ParseDatabase();
        Assert.Equal(0, first.id);
        Assert.Equal(Experiment.StartType.Soft, first.startType);
        // The first price cell holds "x" and the next one 12, so the readable cell supplies the
        // price. In the same way "soft?" leaves rewardSoft at 99, and "3, 5,x" gives 3 and 5 with
        // the unreadable part dropped.
        Assert.Equal(12, first.startPrice);
        Assert.Equal(99, first.rewardSoft);
        Assert.Equal(15, first.rewardExp);
        Assert.Equal(new[] { 3, 5 }, first.extraLimits);
        Assert.Empty(first.requiredExperiments);
    }
}
