/*
 * Exercises the purchase desk from check to reward: affordability, spending coins, grants without
 * payment, capacity levels, and the success panel with its flying icons. Plain catalogue cases run
 * on a started ShopRig, while cases that touch building parts or scene capacity run on a started
 * BuildingWorld. The wallets are static and reached through ShopRig in both setups, so a test adds
 * its balance after the start and reads it back from the same place. Purchase callbacks of coin
 * items arrive a frame late, which is why frames are stepped between buying and counting calls.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Building.Menu;
using Keldra.Currencies;

namespace Game.Tests.Progression.Shop;

public class ShopManagerTests : GameFixture
{
    /// <summary>
    /// The cap rows follow its level table: the first purchase costs 5, the second 9, and after two
    /// purchases it stands at level 3, where even 1000 coins are refused. The reason is filled in
    /// even when the answer is true, so cap with 5 coins gives true together with "Not enough
    /// money"; callers must go by the answer, not by the text.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> Checks => new()
    {
        // item, times bought first, balance → answer, reason
        { "coin", 0, 10, true, "Not enough money" },
        { "coin", 0, 9, false, "Not enough money" },
        { "coin", 1, 100, false, "Already purchased" },
        { "cap", 0, 5, true, "Not enough money" },
        { "cap", 0, 4, false, "Not enough money" },
        { "cap", 1, 8, false, "Not enough money" },
        { "cap", 1, 9, true, "Not enough money" },
        { "cap", 2, 1000, false, "Can not upgrade item" },
        { "once", 0, 0, true, "Already purchased" },
        { "once", 1, 0, false, "Already purchased" },
        { "odd", 0, 1000, false, "Unknown type: None" },
        { "zz", 0, 1000, false, "Item config not found" },
    };

    /// <summary>
    /// The items cover different branches of the check: a flat price of 10, a price per level, a
    /// lasting advert item without a price, and a type the desk does not know. Start steps one
    /// frame, so the desk is ready on return.
    /// </summary>
    static ShopRig Rig() => new ShopRig(ShopRig.Coin("coin", 10), ShopRig.Levelled("cap", (1, 5, 40), (2, 9, 60), (3, 0, 80)),
        ShopRig.Ad("once", lasting: true), new ShopItemConfig { id = "odd", itemType = ItemType.None }).Start();

    [Theory, MemberData(nameof(Checks))]
    public void The_purchase_check(string id, int bought, int balance, bool answer, string reason)
    {
        var rig = Rig();
        // Purchases are recorded straight in the status service, which takes no coins, so the
        // balance added next is exactly what the check sees.
        for (int i = 0; i < bought; i++) rig.Status.OnItemPurchased(id);
        ShopRig.Coins.Add(balance);
        Assert.Equal(answer, rig.Desk.CanPurchaseItem(id, out var said));
        Assert.Equal(reason, said);
    }

    /// <summary>
    /// The wallet goes from 500 to 200 and the part becomes available within the call itself; just
    /// the callback waits for the next frame. Code that needs the item need not wait, but code that
    /// counts on the callback must.
    /// </summary>
    [Fact]
    public void Buying_a_coin_item_spends_its_price_unlocks_its_parts_and_calls_back_a_frame_later()
    {
        var world = new BuildingWorld();
        var barrel = world.AddTemplate("barrel", 2, BuildingPart.OpenType.Store);
        world.Table.items.Add(new ShopItemConfig { id = "unlock_barrel", itemType = ItemType.CurrencyBased, noneConsumable = true, basePrice = 300, buildingPartPrefabs = { barrel } });
        world.Start();
        Runtime.Frames(1);
        ShopRig.Coins.Add(500);
        int called = 0;
        world.Shop.PurchaseItem("unlock_barrel", () => called++);
        Assert.Equal(200, ShopRig.Coins.amount);
        Assert.Equal(ItemState.Purchased, world.Items.GetStatus("unlock_barrel"));
        Assert.True(world.Parts.IsBuildingPartAvailable(barrel));
        Assert.Equal(0, called);
        Runtime.Frames(1);
        Assert.Equal(1, called);
        // Already bought: the check refuses, and a purchase tried anyway calls back at once without charging.
        Assert.False(world.Shop.CanPurchaseItem("unlock_barrel", out var reason));
        Assert.Equal("Already purchased", reason);
        // No frame is stepped after this call, so the count of 2 shows that the callback ran
        // inside it.
        world.Shop.PurchaseItem("unlock_barrel", () => called++);
        Assert.Equal(2, called);
        Assert.Equal(200, ShopRig.Coins.amount);
    }

    /// <summary>
    /// With 9 coins against a price of 10 the purchase is refused, yet its callback stays pending
    /// rather than being dropped. OpenItem later grants the item by another route, and the pending
    /// callback then fires a frame afterwards with the 9 coins untouched.
    /// </summary>
    [Fact]
    public void One_coin_short_spends_nothing_and_the_callback_waits_until_the_item_is_granted_otherwise()
    {
        var rig = Rig();
        ShopRig.Coins.Add(9);
        int called = 0;
        rig.Desk.PurchaseItem("coin", () => called++);
        Runtime.Frames(3);
        Assert.Equal((9, 0, ItemState.NotPurchased), (ShopRig.Coins.amount, called, rig.Status.GetStatus("coin")));
        rig.Desk.OpenItem("coin");
        Runtime.Frames(1);
        Assert.Equal((9, 1), (ShopRig.Coins.amount, called));
    }

    /// <summary>
    /// The price comes from the row of the current level: 1000 less 400 leaves 600 at level 2, and
    /// 600 less 600 leaves 0 at level 3. The scene capacity follows in the same call, 40 to 60 to
    /// 80, and the new level is also written to the preferences. A null callback is accepted.
    /// </summary>
    [Fact]
    public void The_capacity_bought_at_level_one_raises_the_scene_capacity_and_at_the_top_is_refused()
    {
        var world = new BuildingWorld(40, 60, 80).Start();
        Runtime.Frames(1);
        ShopRig.Coins.Add(1000);
        Assert.Equal(40, world.Capacity.SceneCapacity);
        world.Shop.PurchaseItem("Capacity", null);
        Assert.Equal(600, ShopRig.Coins.amount);
        Assert.Equal(2, world.Items.GetItemLevel("Capacity"));
        Assert.Equal(60, world.Capacity.SceneCapacity);
        Assert.Equal(2, Prefs.GetInt(_Game.Scripts.SceneWeight.SceneWeightManager.SceneCapacityLevelKey, 0));
        world.Shop.PurchaseItem("Capacity", null);
        Assert.Equal((0, 3, 80), (ShopRig.Coins.amount, world.Items.GetItemLevel("Capacity"), world.Capacity.SceneCapacity));
        Assert.False(world.Shop.CanPurchaseItem("Capacity", out var reason));
        Assert.Equal("Can not upgrade item", reason);
    }

    /// <summary>
    /// Registers a factory under a resource path and loads the panel from it, so the result is a
    /// template to be instantiated and not a live panel. The name label is wired by hand because
    /// the panel is built in code.
    /// </summary>
    static PanelSuccessPurchased PanelTemplate()
    {
        Resources.RegisterTemplate("Test/SuccessPanel", () =>
        {
            var rt = UiRect.Create("PanelSuccessPurchased", null, new Vector2(200, 200));
            var panel = rt.gameObject.AddComponent<PanelSuccessPurchased>();
            panel.nameItemText = UiRect.Create("Name", rt, new Vector2(100, 30)).gameObject.AddComponent<Text>();
            return rt.gameObject;
        });
        return Resources.LoadTemplate("Test/SuccessPanel")!.GetComponent<PanelSuccessPurchased>()!;
    }

    /// <summary>
    /// Puts the manager on its own overlay canvas and the counter on a separate HUD canvas. Nothing
    /// else is parented to the overlay, so the child count of the manager is the number of icons in
    /// flight.
    /// </summary>
    static FlyCoinsManager FlyRig()
    {
        Screen.SetSize(1280, 720);
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        var overlay = new GameObject("FlyCoinsManager");
        overlay.AddComponent<Canvas>();
        var fly = overlay.AddComponent<FlyCoinsManager>();
        fly.flyingCoinsSettings = DataAsset.CreateInstance<FlyingCoinsSettings>();
        Resources.RegisterTemplate("Test/Crystal", () => UiRect.Create("FlyingCrystal", null, new Vector2(40, 40)).gameObject);
        fly.crystalPrefab = fly.coinPrefab = Resources.LoadTemplate("Test/Crystal");
        fly.endTransform = fly.crystalEndTransform = UiRect.Create("Counter", hud.transform, new Vector2(36, 36), new Vector2(-200, 300));
        return fly;
    }

    /// <summary>
    /// Money and display are kept apart: the 100 crystals are in the wallet at once, while
    /// UpdateViewStatus stays false so the counter holds its old figure. Tapping the panel releases
    /// the counter and launches the icons.
    /// </summary>
    [Fact]
    public void A_crystal_pack_by_advert_credits_at_once_holds_the_counter_and_flies_ten_icons_after_the_panel_tap()
    {
        var fly = FlyRig();
        var pack = new ShopItemConfig { id = "crystals", itemName = "store/crystals_name", itemType = ItemType.AdRewardConsumable, isCurrency = true, currencyType = Wallet.CurrencyType.crystals, currencyAmount = 100 };
        var rig = new ShopRig(pack);
        rig.Start();
        rig.Desk.panelSuccessPurchased = PanelTemplate();
        Assert.True(rig.Desk.CanPurchaseItem("crystals", out _));
        rig.Desk.PurchaseItem("crystals", null);
        Assert.Equal(100, ShopRig.Crystals.amount);
        Assert.False(ShopRig.Crystals.UpdateViewStatus);
        // The search also returns templates, so the registered panel template has to be filtered
        // out before counting.
        var panels = EngineObject.FindObjectsByType<PanelSuccessPurchased>().Where(p => !Resources.IsTemplate(p.gameObject)).ToArray();
        // The shop is not open: only the panel that flies the crystals.
        Assert.Single(panels);
        Runtime.Frames(5);
        Assert.Equal(0, fly.transform.childCount);

        panels[0].OnTap();
        Assert.True(ShopRig.Crystals.UpdateViewStatus);
        // Icons may come and go at different frames, so distinct transforms are gathered over 120
        // frames instead of reading the child count once. The set ignores an icon seen again.
        var seen = new HashSet<Transform>();
        for (int f = 0; f < 120; f++)
        {
            for (int i = 0; i < fly.transform.childCount; i++) seen.Add(fly.transform.GetChild(i));
            Runtime.Frames(1);
        }
        Assert.Equal(10, seen.Count);
        Assert.False(EngineObject.IsAlive(panels[0]));
    }

    [Fact]
    public void Open_item_grants_a_coin_item_without_payment()
    {
        var rig = Rig();
        ShopRig.Coins.Add(50);
        rig.Desk.OpenItem("coin");
        Assert.Equal((ItemState.Purchased, 50), (rig.Status.GetStatus("coin"), ShopRig.Coins.amount));
    }

    /// <summary>
    /// The first listener throws, the second must still receive its position, and the exception
    /// must reach the log instead of the caller. The panel is gone one frame after the tap despite
    /// the failure.
    /// </summary>
    [Fact]
    public void The_panel_tap_runs_both_steps_though_a_listener_fails_and_logs_it()
    {
        var log = CaptureLog();
        var panel = EngineObject.Instantiate(PanelTemplate());
        var hidden = new List<Vector3>();
        panel.Set(new ShopItemConfig { itemName = "x" }, _ => throw new InvalidOperationException("boom"), hidden.Add);
        panel.OnTap();
        Assert.Single(hidden);
        Assert.Contains(log, e => e.Message == "Exception: boom");
        Runtime.Frames(1);
        Assert.False(EngineObject.IsAlive(panel));
    }
}
