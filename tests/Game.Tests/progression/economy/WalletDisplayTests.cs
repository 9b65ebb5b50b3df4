/*
 * Checks how a wallet's label on screen follows the balance and what its plus button does. The
 * constructor stores a balance of 600, builds a wallet and a display under a canvas, and runs one
 * frame so that the two connect. The label tests change the wallet, hold or release its view
 * status, step frames through Watch and compare the numbers shown. The button tests add a
 * UIManager and a shop menu that records scrolling, then follow one tap to the view it opens.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.Currencies;

namespace Game.Tests.Progression.Economy;

public class WalletDisplayTests : GameFixture
{
    /// <summary>
    /// Stands in for the real scrolling by noting the item ids it is asked for, so a test can tell
    /// one request from none.
    /// </summary>
    sealed class RecordingShopMenu : ShopMenu
    {
        public readonly List<string> scrolledTo = new();
        public override void ScrollToItem(string itemId, float? duration = null) => scrolledTo.Add(itemId);
    }

    readonly Wallet wallet;
    readonly WalletDisplay display;
    readonly Text label;
    readonly Button plus;

    public WalletDisplayTests()
    {
        // Stored before the wallet loads; the key has to match the currency and description given
        // to the wallet below.
        Prefs.SetString("Wallet_coins_Coins", "600");
        wallet = new GameObject("CoinsWallet").AddComponent<Wallet>();
        wallet.currency = Wallet.CurrencyType.coins;
        wallet.description = "Coins";
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var rt = UiRect.Create("WalletDisplay", canvas.transform, new Vector2(230, 46));
        label = UiRect.Create("Amount", rt, new Vector2(120, 40)).gameObject.AddComponent<Text>();
        var plusRect = UiRect.Create("CoinsPlusButton", rt, new Vector2(38, 38), new Vector2(90, 0));
        plusRect.gameObject.AddComponent<Image>();
        plus = plusRect.gameObject.AddComponent<Button>();
        display = rt.gameObject.AddComponent<WalletDisplay>();
        display.currencyType = Wallet.CurrencyType.coins;
        display.lblAmount = label;
        display.btnToShop = plus;
        display.analyticsKey = "hud_coins";
        // The first frame starts the components: the wallet loads its 600 and the display finds
        // the wallet by currency. The tests rely on that link being in place.
        Runtime.Frame();
    }

    /// <summary>
    /// Parses the whole label, so a label with a prefix or a group separator throws instead of
    /// passing.
    /// </summary>
    int Shown => int.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The label each frame for <paramref name="frames"/> frames.</summary>
    List<int> Watch(int frames)
    {
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame();
            seen.Add(Shown);
        }
        return seen;
    }

    [Fact]
    public void Without_a_hold_the_label_follows_the_balance_at_once()
    {
        Assert.Same(wallet, display.wallet);
        Assert.Equal("600", label.text);
        wallet.Add(50);
        Assert.Equal("650", label.text);
        Assert.True(wallet.Spend(150));
        Assert.Equal("500", label.text);
    }

    [Fact]
    public void A_held_label_keeps_its_number_then_counts_up_in_about_the_change_time_without_overshooting()
    {
        // The hold has to come before the change, or the label would take the new balance at once.
        wallet.SetViewUpdateStatus(false);
        wallet.Add(50);
        Assert.All(Watch(30), v => Assert.Equal(600, v));

        wallet.SetViewUpdateStatus(true);
        var seen = Watch(75);
        // IndexOf gives the first frame that shows 650, or -1 if none does, which the range below
        // rejects too.
        int reached = seen.IndexOf(650);
        // 60 frames make the second; a frame either way for where the routine starts.
        Assert.InRange(reached, 56, 62);
        // Index 29 is the thirtieth frame, half way through the second: 600 + 50 / 2 = 625, with 5
        // to spare on either side.
        Assert.InRange(seen[29], 620, 630);
        // The previous value is the lower bound and 650 the upper, so one check covers both
        // stepping back and overshooting.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i], seen[i - 1], 650);
        Assert.Equal(650, display.prevAmount);
    }

    [Fact]
    public void A_second_add_during_the_count_retargets_it_without_a_jump()
    {
        wallet.SetViewUpdateStatus(false);
        wallet.Add(60);
        wallet.SetViewUpdateStatus(true);
        // Half of the count from 600 to 660, so the label stands near 630 when the second add
        // arrives.
        var first = Watch(30);
        wallet.SetViewUpdateStatus(false);
        wallet.Add(600);
        wallet.SetViewUpdateStatus(true);
        var second = Watch(80);
        // The two runs are joined so that the step across the retarget is checked as well. About
        // 630 remain to 1260, which over 60 frames is 10.5 a frame, under the limit of 12.
        var all = first.Concat(second).ToList();
        for (int i = 1; i < all.Count; i++)
        {
            Assert.True(all[i] >= all[i - 1], $"went down at frame {i}");
            // The new rate is the rest over the change time: about 11 a frame, never a leap to the end.
            Assert.True(all[i] - all[i - 1] <= 12, $"jumped by {all[i] - all[i - 1]} at frame {i}");
        }
        Assert.Equal(1260, all[^1]);
    }

    [Fact]
    public void A_spend_while_held_counts_down()
    {
        wallet.SetViewUpdateStatus(false);
        Assert.True(wallet.Spend(120));
        Assert.Equal(600, Shown);
        wallet.SetViewUpdateStatus(true);
        var seen = Watch(70);
        // Mirrors the count up: the floor is 600 - 120 = 480 and the ceiling is the value of the
        // frame before.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i], 480, seen[i - 1]);
        Assert.Equal(480, seen[^1]);
    }

    [Fact]
    public void The_button_status_shows_and_hides_the_plus()
    {
        wallet.SetWalletButtonStatus(false);
        Assert.False(plus.gameObject.activeSelf);
        wallet.SetWalletButtonStatus(true);
        Assert.True(plus.gameObject.activeSelf);
    }

    [Fact]
    public void Plus_reports_the_tap_opens_the_shop_kept_in_history_and_scrolls_to_the_set_item()
    {
        var root = new GameObject("Views");
        var current = new GameObject("Current");
        current.transform.SetParent(root.transform, false);
        current.SetActive(false);
        var previous = current.AddComponent<PlainMenu>();
        var shopObject = new GameObject("ShopMenu");
        shopObject.transform.SetParent(root.transform, false);
        shopObject.SetActive(false);
        var shop = shopObject.AddComponent<RecordingShopMenu>();
        var ui = new GameObject("UIManager");
        // The manager's object stays off until root is set, so the manager is never enabled
        // without the views it works on.
        ui.SetActive(false);
        var manager = ui.AddComponent<UIManager>();
        manager.root = root.transform;
        ui.SetActive(true);
        // Gives the history an entry before the tap, so that GoBack at the end has a view to
        // return to.
        manager.Show(previous);
        display.scrollToShopItem = DataAsset.CreateInstance<ShopItemConfig>();
        display.scrollToShopItem.id = "coins_pack_1";

        plus.onClick.Invoke();

        // One line per event: the name, a tab, then a JSON object whose key is the display's
        // analyticsKey.
        Assert.Equal(new[] { "wallet_plus_tap_success\t{\"hud_coins\":null}" }, File.ReadAllLines(Analytics.LogPath));
        Assert.Same(shop, manager.CurrentView);
        Assert.True(shopObject.activeSelf);
        Assert.Equal(new[] { "coins_pack_1" }, shop.scrolledTo);
        shop.GoBack();
        Assert.Same(previous, manager.CurrentView);
    }

    sealed class PlainMenu : Menu;

    [Fact]
    public void Without_an_item_to_scroll_to_plus_only_opens_the_shop()
    {
        var root = new GameObject("Views");
        var shopObject = new GameObject("ShopMenu");
        shopObject.transform.SetParent(root.transform, false);
        shopObject.SetActive(false);
        var shop = shopObject.AddComponent<RecordingShopMenu>();
        var ui = new GameObject("UIManager");
        ui.SetActive(false);
        ui.AddComponent<UIManager>().root = root.transform;
        ui.SetActive(true);

        plus.onClick.Invoke();

        Assert.True(shopObject.activeSelf);
        Assert.Empty(shop.scrolledTo);
    }

    [Fact]
    public void A_display_gone_during_a_count_stops_listening_and_counting()
    {
        var log = CaptureLog();
        wallet.SetViewUpdateStatus(false);
        wallet.Add(50);
        wallet.SetViewUpdateStatus(true);
        // Ten frames of about sixty, so the count is still running when the display is destroyed.
        Watch(10);
        EngineObject.Destroy(display.gameObject);
        Watch(70);
        // A change after the display is gone would reach a listener left behind; the listener
        // count and the log below show that none was.
        wallet.Add(10);
        Runtime.Frame();
        Assert.Equal(0, wallet.onValueChanged.ListenerCount);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Exception);
    }
}
