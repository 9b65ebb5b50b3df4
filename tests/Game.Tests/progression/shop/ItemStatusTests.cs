/*
 * Exercises ItemStatus, which holds the state and level of shop items, from first start through
 * purchases, upgrades, advert claims, restarts and the developer reset. Each test builds a small
 * catalogue with ShopRig, starts it, calls OnItemPurchased, then reads back queries, events, log
 * lines or the saved file. ShopRig.At sets the clock that advert cooldowns are measured against.
 * Restart followed by a new rig stands for a new run: only what reached the file carries over, so
 * the second rig must be given the catalogue the test expects to find.
 */
using Engine;

namespace Game.Tests.Progression.Shop;

public class ItemStatusTests : GameFixture
{
    /// <summary>
    /// A fixed clock reading in seconds. Tests pass T plus an offset to ShopRig.At, so cooldowns
    /// come out exact and do not depend on the real time.
    /// </summary>
    const long T = 1_800_000_000;

    /// <summary>
    /// With no file to read, the ids come from the catalogue in its own order, at level 1 and not
    /// purchased. The missing file is reported in the log and does not stop the start.
    /// </summary>
    [Fact]
    public void A_first_start_knows_every_item_at_its_defaults_and_says_the_file_is_missing()
    {
        var log = CaptureLog();
        var rig = new ShopRig(ShopRig.Coin("a", 10), ShopRig.Levelled("cap", (1, 5, 40), (2, 9, 60)), ShopRig.Ad("b", lasting: false, timer: true)).Start();
        Assert.Equal(new[] { "a", "cap", "b" }, rig.Status.GetAllItemIds());
        foreach (var id in new[] { "a", "cap", "b" })
        {
            Assert.Equal(ItemState.NotPurchased, rig.Status.GetStatus(id));
            Assert.Equal(1, rig.Status.GetItemLevel(id));
        }
        Assert.Equal(TimeSpan.Zero, rig.Status.GetAdRewardCooldownRemaining("b"));
        Assert.Contains(log, e => e.Message == "Shop data file not found, returning empty array.");
    }

    [Fact]
    public void Queries_answer_for_known_and_unknown_ids()
    {
        var rig = new ShopRig(ShopRig.Coin("a", 10), ShopRig.Levelled("cap", (1, 5, 40), (2, 9, 60))).Start();
        var s = rig.Status;
        // Rows are level, cost, value. At level 1 the upgrade cost is 5, from the row of the
        // current level and not from the row being bought; the current value is 40 and the next
        // 60.
        Assert.Equal((1, true, 5, 40, 60), (s.GetItemLevel("cap"), s.CanUpgradeItem("cap"), s.GetUpgradeCost("cap"), s.GetCurrentItemValue("cap"), s.GetNextItemValue("cap")));
        // An item without levels has value 1 and next value 0, while an unknown id has value 0 for
        // both. That difference separates a plain item from a missing one; the level is 1 in
        // either case.
        Assert.Equal((1, false, 0, 1, 0), (s.GetItemLevel("a"), s.CanUpgradeItem("a"), s.GetUpgradeCost("a"), s.GetCurrentItemValue("a"), s.GetNextItemValue("a")));
        Assert.Equal((1, false, 0, 0, 0), (s.GetItemLevel("zz"), s.CanUpgradeItem("zz"), s.GetUpgradeCost("zz"), s.GetCurrentItemValue("zz"), s.GetNextItemValue("zz")));
        Assert.Equal(ItemState.NotPurchased, s.GetStatus("zz"));
        Assert.Null(s.GetItemConfig("zz"));
        Assert.False(s.CanClaimAdReward("zz", out var reason));
        Assert.Equal("Config not found", reason);
        // A coin item has a config but is no advert item, so it gets the same refusal reason as an
        // unknown id.
        Assert.False(s.CanClaimAdReward("a", out reason));
        Assert.Equal("Config not found", reason);
    }

    /// <summary>
    /// The timed item has a cooldown of 3600 seconds: at 3599 one second is left, at 3600 the claim
    /// is open. The reason text is still filled in on that allowed claim, so a caller must go by
    /// the returned bool and not by the text. An empty reason in a row means the text is not
    /// checked.
    /// </summary>
    public static TheoryData<string, long, bool, string, long> AdRule => new()
    {
        // item, seconds since the claim → answer, reason, seconds left
        { "timed", 3599, false, "Timer reason", 1 },
        { "timed", 3600, true, "Timer reason", 0 },
        { "free", 1, true, "", 0 },
        { "once", 3600, false, "Already purchased", 0 },
    };

    [Theory, MemberData(nameof(AdRule))]
    public void The_advert_rule_after_a_claim(string id, long since, bool answer, string reason, long left)
    {
        var rig = new ShopRig(ShopRig.Ad("timed", lasting: false, timer: true), ShopRig.Ad("free", lasting: false), ShopRig.Ad("once", lasting: true)).Start();
        ShopRig.At(T);
        rig.Status.OnItemPurchased(id);
        // Directly after the claim even the items that are not lasting read as Purchased; whether
        // another claim is allowed is decided separately by CanClaimAdReward.
        Assert.Equal(ItemState.Purchased, rig.Status.GetStatus(id));
        ShopRig.At(T + since);
        string said = "";
        Assert.Equal(answer, rig.Status.CanClaimAdReward(id, out said));
        if (reason.Length > 0) Assert.Equal(reason, said);
        Assert.Equal(TimeSpan.FromSeconds(left), rig.Status.GetAdRewardCooldownRemaining(id));
    }

    /// <summary>
    /// OnItemPurchased applies the advert rule itself, so a caller that skips CanClaimAdReward
    /// cannot claim a lasting item twice. The listener is added after the first claim, so heard
    /// counts only what the second one raises.
    /// </summary>
    [Fact]
    public void A_refused_claim_logs_and_grants_nothing()
    {
        var log = CaptureLog();
        var rig = new ShopRig(ShopRig.Ad("once", lasting: true)).Start();
        rig.Status.OnItemPurchased("once");
        int heard = 0;
        rig.Status.OnItemStatusChanged += (_, _) => heard++;
        rig.Status.OnItemPurchased("once");
        Assert.Equal(0, heard);
        Assert.Contains(log, e => e.Message == "Can not claim once");
    }

    /// <summary>
    /// Related items are granted after the item that names them, in relatedItems order. An upgrade
    /// raises the level event first, so a status listener that reads the level already finds the
    /// new one; the config's own event comes last.
    /// </summary>
    [Fact]
    public void Granting_follows_related_items_in_order_and_an_upgrade_announces_level_status_then_config()
    {
        var cap = ShopRig.Levelled("cap", (1, 5, 40), (2, 9, 60), (3, 9, 80));
        var first = ShopRig.Ad("first", lasting: true);
        var second = ShopRig.Coin("second", 10);
        var bundle = ShopRig.Coin("bundle", 10);
        bundle.relatedItems.Add(first);
        bundle.relatedItems.Add(second);
        var rig = new ShopRig(cap, bundle, first, second).Start();
        var heard = new List<string>();
        rig.Status.OnItemStatusChanged += (id, state) => heard.Add("status " + id + " " + state);
        rig.Status.OnItemLevelChanged += (id, level) => heard.Add("level " + id + " " + level);
        cap.OnItemStatusChanged += state => heard.Add("config cap " + state);

        rig.Status.OnItemPurchased("bundle");
        Assert.Equal(new[] { "status bundle Purchased", "status first Purchased", "status second Purchased" }, heard);

        heard.Clear();
        // Levels start at 1, so two purchases reach 2 and then 3. Level 3 has no following row,
        // which is why CanUpgradeItem turns false.
        rig.Status.OnItemPurchased("cap");
        rig.Status.OnItemPurchased("cap");
        Assert.Equal(new[] { "level cap 2", "status cap Purchased", "config cap Purchased", "level cap 3", "status cap Purchased", "config cap Purchased" }, heard);
        Assert.Equal(3, rig.Status.GetItemLevel("cap"));
        Assert.False(rig.Status.CanUpgradeItem("cap"));
    }

    /// <summary>
    /// Six kinds of item are bought at T and looked up ten seconds into the next run. The catalogue
    /// is built again from scratch, so no config object carries state across the restart.
    /// </summary>
    [Fact]
    public void Lasting_items_and_levels_survive_a_restart_and_the_others_are_sold_again()
    {
        var rig = new ShopRig(ShopRig.Coin("kept", 10), ShopRig.Coin("forgotten", 10, lasting: false), ShopRig.Levelled("cap", (1, 5, 40), (2, 9, 60)),
            ShopRig.Ad("once", lasting: true), ShopRig.Ad("timed", lasting: false, timer: true), ShopRig.Ad("free", lasting: false)).Start();
        ShopRig.At(T);
        // ToArray takes a copy of the ids first, so the loop does not depend on whether a purchase
        // touches the collection behind them.
        foreach (var id in rig.Status.GetAllItemIds().ToArray()) rig.Status.OnItemPurchased(id);

        Restart();
        var again = new ShopRig(ShopRig.Coin("kept", 10), ShopRig.Coin("forgotten", 10, lasting: false), ShopRig.Levelled("cap", (1, 5, 40), (2, 9, 60)),
            ShopRig.Ad("once", lasting: true), ShopRig.Ad("timed", lasting: false, timer: true), ShopRig.Ad("free", lasting: false)).Start();
        ShopRig.At(T + 10);
        var s = again.Status;
        Assert.Equal(ItemState.Purchased, s.GetStatus("kept"));
        Assert.Equal(ItemState.Purchased, s.GetStatus("once"));
        Assert.Equal(ItemState.NotPurchased, s.GetStatus("forgotten"));
        // For a levelled item only the level is kept: cap comes back at level 2 but reads as not
        // purchased, which leaves it open for the next upgrade.
        Assert.Equal(ItemState.NotPurchased, s.GetStatus("cap"));
        Assert.Equal(ItemState.NotPurchased, s.GetStatus("timed"));
        Assert.Equal(2, s.GetItemLevel("cap"));
        // The cooldown runs on across the restart: 3600 seconds less the 10 that passed. The item
        // reads as not purchased, yet the time of its claim was kept.
        Assert.Equal(TimeSpan.FromSeconds(3590), s.GetAdRewardCooldownRemaining("timed"));
        // Only the timed pack stores its claim.
        var json = File.ReadAllText(ShopRig.FilePath);
        // Three advert items were claimed at T, but the value may occur only once in the file, in
        // the record of the one with a timer.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(json, "\"lastAdRewardTime\": " + T));
    }

    /// <summary>
    /// The first run saves both items, the second knows only "kept". The leftover record must not
    /// create an id, and because a save writes the items of the current catalogue it disappears
    /// with the next purchase.
    /// </summary>
    [Fact]
    public void A_record_of_a_removed_item_is_ignored_and_gone_at_the_next_save()
    {
        new ShopRig(ShopRig.Coin("gone", 10), ShopRig.Coin("kept", 10)).Start().Status.OnItemPurchased("gone");
        Restart();
        var rig = new ShopRig(ShopRig.Coin("kept", 10)).Start();
        Assert.Equal(new[] { "kept" }, rig.Status.GetAllItemIds());
        Assert.Equal(ItemState.NotPurchased, rig.Status.GetStatus("gone"));
        rig.Status.OnItemPurchased("kept");
        Assert.DoesNotContain("gone", File.ReadAllText(ShopRig.FilePath));
    }

    /// <summary>
    /// Two configs share the id "a", priced 10 and 25. The later one answers the lookup, and the id
    /// is listed once.
    /// </summary>
    [Fact]
    public void A_later_config_with_a_repeated_id_replaces_the_earlier()
    {
        var rig = new ShopRig(ShopRig.Coin("a", 10), ShopRig.Coin("a", 25)).Start();
        Assert.Equal(25, rig.Status.GetItemConfig("a")!.basePrice);
        Assert.Single(rig.Status.GetAllItemIds());
    }

    /// <summary>
    /// ResetData removes the file but leaves the states of the running game alone, so "a" is still
    /// Purchased afterwards. It raises the status event for both items, bought or not, with the
    /// state each one has.
    /// </summary>
    [Fact]
    public void The_developer_reset_deletes_the_file_keeps_the_memory_state_and_announces_every_state()
    {
        var log = CaptureLog();
        var rig = new ShopRig(ShopRig.Coin("a", 10), ShopRig.Coin("b", 10)).Start();
        rig.Status.OnItemPurchased("a");
        var heard = new List<string>();
        rig.Status.OnItemStatusChanged += (id, state) => heard.Add(id + " " + state);
        rig.Status.ResetData();
        Assert.False(File.Exists(ShopRig.FilePath));
        Assert.Equal(ItemState.Purchased, rig.Status.GetStatus("a"));
        Assert.Equal(new[] { "a Purchased", "b NotPurchased" }, heard);
        Assert.Contains(log, e => e.Message == "Shop data file deleted successfully!");
        Assert.Contains(log, e => e.Message == "Shop data reset for development");
    }

    [Fact]
    public void A_part_in_the_catalogue_file_names_the_template_and_one_that_names_nothing_is_logged_and_left_out()
    {
        var log = CaptureLog();
        // The manager and its template must exist before the catalogue text is read, because part
        // names are matched against the identifiers registered there.
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var template = new GameObject("barrel").AddComponent<BuildingPart>();
        template.m_GeneralSettings.m_Identifier = "barrel";
        manager.m_BuildingPartReferences.Add(template);
        var database = JsonUtil.FromJson<ShopItemsDatabase>("""
            { "items": [ { "id": "unlock_barrel", "itemType": 2, "buildingPartPrefabs": ["barrel", "nothing"], "relatedItems": ["other", "missing"] },
                         { "id": "other", "itemType": 2 } ] }
            """)!;
        // Related ids are resolved in a separate step after the whole list is read, since an item
        // may name one that comes later, as unlock_barrel does with "other".
        database.ResolveRelatedItems();
        var rig = new ShopRig();
        rig.Database.items.AddRange(database.items);
        rig.Start();
        // The valid names survive next to the bad ones: one part and one related item remain. Both
        // errors name the item as well as the missing entry, so the faulty line in the catalogue
        // can be found.
        Assert.True(rig.Status.TryGetItemConfigByBuildingPart(template, out var config));
        Assert.Equal("unlock_barrel", config!.id);
        Assert.Equal(new[] { template }, config.buildingPartPrefabs);
        Assert.Equal(new[] { "other" }, config.relatedItems.Select(c => c.id));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("unlock_barrel") && e.Message.Contains("\"nothing\""));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("unlock_barrel") && e.Message.Contains("\"missing\""));
        // A copy of the template is not the template.
        var copy = EngineObject.Instantiate(template);
        Assert.False(rig.Status.TryGetItemConfigByBuildingPart(copy, out _));
        Assert.False(rig.Status.TryGetItemConfigByBuildingPart(null, out _));
    }
}
