/*
 * Checks which wallet panel holds a currency's label as panels are enabled, disabled and
 * destroyed. The constructor makes one coins label with a plus button; Panel adds panels that
 * differ in order, top-up setting and slot currency, and registering the label lets WalletPanel
 * place it. AssertSitsIn then compares the label with the slot it should be in. The panel list and
 * the registered labels are static on WalletPanel, so all panels of a test share them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Currencies;

namespace Game.Tests.Progression.Economy;

public class WalletPanelTests : GameFixture
{
    readonly GameObject canvas;
    readonly WalletDisplay coins;
    readonly GameObject plus;

    public WalletPanelTests()
    {
        canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = UiRect.Create("WalletDisplay", canvas.transform, new Vector2(230, 46), new Vector2(300, 300));
        // The odd scale and the offset above make the placement visible: AssertSitsIn expects a
        // scale of one and the slot's centre, so both have to be reset.
        rt.localScale = new Vector3(2, 2, 1);
        plus = UiRect.Create("CoinsPlusButton", rt, new Vector2(38, 38)).gameObject;
        coins = rt.gameObject.AddComponent<WalletDisplay>();
        coins.currencyType = Wallet.CurrencyType.coins;
        coins.btnToShop = plus.AddComponent<Button>();
    }

    WalletPanel Panel(string name, int order, bool canTopUp, Vector2 at, bool coinsSlot = true)
    {
        var rt = UiRect.Create(name, canvas.transform, new Vector2(300, 120), at);
        var panel = rt.gameObject.AddComponent<WalletPanel>();
        panel.order = order;
        panel.canTopUp = canTopUp;
        // The slot lies off the panel's centre, so a label centred on the panel instead of the
        // slot would fail.
        var slot = UiRect.Create(name + "CoinsSlot", rt, new Vector2(230, 46), new Vector2(20, 10));
        if (coinsSlot) panel.wallets.Add(Wallet.CurrencyType.coins, slot);
        else panel.wallets.Add(Wallet.CurrencyType.crystals, slot);
        return panel;
    }

    Transform? Slot => coins.transform.parent;

    void AssertSitsIn(WalletPanel panel)
    {
        // The parent is compared before the frame runs, so the move itself has to happen at once;
        // only the screen rectangles are read after a frame.
        Assert.Same(panel.wallets[Wallet.CurrencyType.coins].transform, Slot);
        Runtime.Frame();
        var label = coins.GetComponent<RectTransform>()!.GetScreenRect();
        var slot = panel.wallets[Wallet.CurrencyType.coins].GetScreenRect();
        Assert.Equal(slot.center.X, label.center.X, 2);
        Assert.Equal(slot.center.Y, label.center.Y, 2);
        Assert.Equal(Vector3.One, coins.transform.localScale);
    }

    [Fact]
    public void The_label_sits_in_the_highest_order_and_moves_down_with_its_plus_button_when_that_panel_closes()
    {
        var low = Panel("Low", 1, canTopUp: false, new Vector2(-300, 0));
        var high = Panel("High", 5, canTopUp: true, new Vector2(300, 0));
        WalletPanel.RegisterWallet(coins);
        AssertSitsIn(high);
        Assert.True(plus.activeSelf);

        high.gameObject.SetActive(false);
        AssertSitsIn(low);
        // The plus button follows canTopUp of the panel that now holds the label, which is false
        // for Low.
        Assert.False(plus.activeSelf);

        high.gameObject.SetActive(true);
        AssertSitsIn(high);
        Assert.True(plus.activeSelf);
    }

    [Fact]
    public void A_panel_without_a_slot_for_the_currency_leaves_the_label_where_it_was()
    {
        var low = Panel("Low", 1, canTopUp: true, new Vector2(-300, 0));
        WalletPanel.RegisterWallet(coins);
        // Order 9 would win, but this panel has only a crystals slot. The plus button must also
        // keep to Low's setting, not to this panel's.
        Panel("CrystalsOnly", 9, canTopUp: false, new Vector2(300, 0), coinsSlot: false);
        AssertSitsIn(low);
        Assert.True(plus.activeSelf);
    }

    [Fact]
    public void Of_two_panels_of_equal_order_the_one_enabled_first_keeps_the_label()
    {
        var first = Panel("First", 3, canTopUp: true, new Vector2(-300, 0));
        Panel("Second", 3, canTopUp: false, new Vector2(300, 0));
        WalletPanel.RegisterWallet(coins);
        AssertSitsIn(first);
        // This panel arrives when the label is already placed, so the tie is checked for a late
        // rival as well as for one present at registration.
        Panel("Third", 3, canTopUp: false, new Vector2(0, -200));
        AssertSitsIn(first);
    }

    [Fact]
    public void Destroyed_panels_are_dropped_and_the_label_goes_to_what_is_left()
    {
        var low = Panel("Low", 1, canTopUp: true, new Vector2(-300, 0));
        var high = Panel("High", 5, canTopUp: false, new Vector2(300, 0));
        WalletPanel.RegisterWallet(coins);
        AssertSitsIn(high);
        // The label goes first, so the panel takes nothing with it.
        coins.transform.SetParent(canvas.transform, false);
        EngineObject.Destroy(high.gameObject);
        // Lets the destroy be carried out before Apply chooses among the panels again.
        Runtime.Frame();
        WalletPanel.Apply();
        Assert.DoesNotContain(high, WalletPanel.walletPanels);
        AssertSitsIn(low);
    }

    [Fact]
    public void RegisterWallets_hands_its_labels_over_when_it_starts()
    {
        var panel = Panel("Hud", 0, canTopUp: true, new Vector2(0, 0));
        var register = canvas.AddComponent<RegisterWallets>();
        register.wallets.Add(coins);
        // Adding the component registers nothing yet; the label is handed over in the frame that
        // follows. GetValueOrDefault gives null for a missing key where the indexer would throw.
        Assert.Null(WalletPanel.registeredWallets.GetValueOrDefault(Wallet.CurrencyType.coins));
        Runtime.Frame();
        Assert.Same(coins, WalletPanel.registeredWallets[Wallet.CurrencyType.coins]);
        AssertSitsIn(panel);
    }
}
