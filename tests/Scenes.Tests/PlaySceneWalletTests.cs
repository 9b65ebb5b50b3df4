/*
 * Checks the coin and crystal counters of the play scene's HUD: their place in the different menu
 * modes, a new player's amounts, the plus button's way into the shop, and the coins that fly to
 * the counter. StartPlay fixes the screen size before the scene starts, because the layout limits
 * are in pixels. Wallet amounts and counter labels are read separately, since a held counter can
 * lag behind its wallet.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Currencies;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests;

public class PlaySceneWalletTests : ScenesFixture
{
    void StartPlay()
    {
        Screen.SetSize(1280, 720);
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    /// <summary>Visible HUD elements that are neither the wallets' own nor the containers everything sits in.</summary>
    static List<(string path, Rect rect)> OtherHudElements()
    {
        var list = new List<(string, Rect)>();
        foreach (JObject r in JArray.Parse(UiDump.ToJson()))
        {
            var path = (string)r["path"]!;
            // The slash in "HUD/" leaves out the root itself, and the "/WalletPanel" test drops
            // the wallets together with everything below them.
            if (!(bool)r["visible"]! || !path.StartsWith("HUD/", StringComparison.Ordinal) || path.Contains("/WalletPanel")) continue;
            var a = (JArray)r["rect"]!;
            var rect = new Rect((float)a[0], (float)a[1], (float)a[2], (float)a[3]);
            // The safe area and stretched holders cover the screen without drawing.
            if (rect.width >= Screen.width && rect.height >= Screen.height) continue;
            list.Add((path, rect));
        }
        return list;
    }

    static Rect ScreenRect(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();

    [Fact]
    public void Both_counters_show_at_the_top_in_every_mode_clear_of_every_other_hud_element()
    {
        StartPlay();
        var menu = global::BuildingMenu.Instance!;
        // Play mode stands first and last, so the counters are also checked after coming back from
        // the other modes.
        foreach (var mode in new[] { global::BuildingMenu.Mode.Playmode, global::BuildingMenu.Mode.EditSelect, global::BuildingMenu.Mode.Place, global::BuildingMenu.Mode.Inventory,
                     global::BuildingMenu.Mode.Assistants, global::BuildingMenu.Mode.Destroy, global::BuildingMenu.Mode.FastBuild, global::BuildingMenu.Mode.Playmode })
        {
            menu.SetMode(mode);
            Runtime.Frames(3);
            var coins = ScreenRect("WalletDisplay");
            var crystals = ScreenRect("WalletDisplayCrystals");
            Assert.True(GameObject.Find("WalletDisplay")!.activeInHierarchy && GameObject.Find("WalletDisplayCrystals")!.activeInHierarchy, $"hidden in {mode}");
            // Coins above crystals, at the top edge, left of the capacity counter's column.
            Assert.True(coins.yMax <= crystals.yMin, $"{coins} over {crystals}");
            Assert.InRange(coins.yMin, 0f, 30f);
            // The right limit scales 115 units from a 1920-wide layout to 1280: 115 * 1280 / 1920
            // is about 76.7, and 640 - 76.7 gives about 563.3. The coins counter therefore has to
            // end between x 500 and 563.3.
            Assert.InRange(coins.xMax, 500f, 1280f / 2 - 115f * 1280f / 1920f);
            foreach (var (path, rect) in OtherHudElements())
            {
                Assert.False(rect.Overlaps(coins), $"{path} {rect} overlaps the coins counter {coins} in {mode}");
                Assert.False(rect.Overlaps(crystals), $"{path} {rect} overlaps the crystals counter {crystals} in {mode}");
            }
        }
    }

    [Fact]
    public void A_new_player_has_500_coins_and_no_crystals_and_the_counters_say_so()
    {
        StartPlay();
        Assert.Equal(500, Wallet.GetWallet(Wallet.CurrencyType.coins, "").amount);
        Assert.Equal(0, Wallet.GetWallet(Wallet.CurrencyType.crystals, "").amount);
        Assert.Equal("500", GameObject.Find("WalletDisplay")!.transform.Find("Amount")!.GetComponent<Text>()!.text);
        Assert.Equal("0", GameObject.Find("WalletDisplayCrystals")!.transform.Find("Amount")!.GetComponent<Text>()!.text);
        var registry = ButtonsStateController.Instance!;
        // The registry has to hand back the very objects found in the scene, not merely ones of
        // the same name.
        Assert.Same(GameObject.Find("WalletDisplay"), registry.GetButtonSettings("WalletDisplay")!.button);
        Assert.Same(GameObject.Find("WalletDisplayCrystals"), registry.GetButtonSettings("WalletDisplayCrystals")!.button);
    }

    [Fact]
    public void Plus_opens_the_shop_screen_and_its_close_button_goes_back()
    {
        StartPlay();
        var plus = GameObject.Find("CrystalsPlusButton")!.GetComponent<Button>()!;
        plus.onClick.Invoke();
        Runtime.Frames(2);
        var shop = GameObject.Find("ShopMenu")!;
        Assert.True(shop.activeInHierarchy);
        Assert.Equal("Shop", shop.transform.Find("Title")!.GetComponent<Text>()!.text);
        // The event is logged with a null value for its key, and the line has to match in full,
        // tab included.
        Assert.Contains("wallet_plus_tap_success\t{\"hud_crystals\":null}", File.ReadAllLines(Analytics.LogPath));
        shop.transform.Find("ShopCloseButton")!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.Frames(2);
        Assert.False(shop.activeInHierarchy);
    }

    [Fact]
    public void Ten_coins_fly_from_the_developer_hook_to_the_coins_counter_while_it_holds_then_counts_up()
    {
        StartPlay();
        var coins = Wallet.GetWallet(Wallet.CurrencyType.coins, "");
        var label = GameObject.Find("WalletDisplay")!.transform.Find("Amount")!.GetComponent<Text>()!;
        var icon = GameObject.Find("WalletDisplay")!.transform.Find("Icon")!;
        // Holding the view comes before the coins are added, so the wallet can rise to 550 while
        // the label stays at 500 until the hold is lifted below.
        coins.SetViewUpdateStatus(false);
        FlyCoinsManager.Instance!.Jump();
        coins.Add(50);
        var overlay = GameObject.Find("FlyCoinsManager")!;
        Assert.Equal(10, Enumerable.Range(0, overlay.transform.childCount).Count(i => overlay.transform.GetChild(i).name == "FlyingCoin"));
        int arrivedOnCounter = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            Runtime.Frame();
            for (int i = 0; i < overlay.transform.childCount; i++)
                if (Vector3.Distance(overlay.transform.GetChild(i).position, icon.position) < 1f) arrivedOnCounter++;
        }
        Assert.Equal(0, overlay.transform.childCount);
        Assert.True(arrivedOnCounter >= 10, $"{arrivedOnCounter} icon-frames on the counter");
        Assert.Equal("500", label.text);
        coins.SetViewUpdateStatus(true);
        Runtime.Frames(30);
        // Half a second after the release the label has to be strictly between the two amounts,
        // which rules out a jump straight to 550; 40 frames later it has to have arrived.
        Assert.InRange(int.Parse(label.text), 501, 549);
        Runtime.Frames(40);
        Assert.Equal("550", label.text);
    }
}
