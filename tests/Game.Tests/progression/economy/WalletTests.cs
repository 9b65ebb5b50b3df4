/*
 * Checks the wallet itself: lookup in the static registry, loading and saving of balances, change
 * events and the two status settings. NewWallet makes a wallet that is filled in but not loaded;
 * Init or the first frame then reads its balance from the preference key and registers it. Two
 * tables drive the lookup and balance theories. OnDisk reads the preference file, so that saving
 * is judged by what a restart would find and not by values in memory.
 */
using Engine;
using Keldra.Currencies;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Progression.Economy;

public class WalletTests : GameFixture
{
    /// <summary>
    /// Leaves the wallet unloaded, so a caller can still set developer mode, add listeners or
    /// choose the order of registration before Init.
    /// </summary>
    static Wallet NewWallet(string name, Wallet.CurrencyType currency, string description, int startAmount = 0)
    {
        var wallet = new GameObject(name).AddComponent<Wallet>();
        wallet.currency = currency;
        wallet.description = description;
        wallet.startAmount = startAmount;
        return wallet;
    }

    /// <summary>The preference as it stands in the file on disk once the last write has finished, or none.</summary>
    static string? OnDisk(string key)
    {
        // The write may still be running, so it is waited for first; reading earlier could find
        // the old text. LastFlush is null when nothing has been written.
        Wallet.LastFlush?.GetAwaiter().GetResult();
        if (!File.Exists(Prefs.FilePath)) return null;
        // A missing key gives a null token, which the cast turns into null, so a missing file and
        // a missing key look the same to the caller.
        return (string?)JObject.Parse(File.ReadAllText(Prefs.FilePath))[key];
    }

    /// <summary>
    /// An empty description takes the first registered wallet of the currency; any other must match
    /// exactly. When nothing matches, a wallet named "Wallet" plus the currency is made and
    /// registered: asking for "coins" beside "Coins" gives "Walletcoins" and a registry of two.
    /// </summary>
    public static TheoryData<string, Wallet.CurrencyType, string, string, string, int> LookupCases => new()
    {
        // scene (name:currency:description, '*' registered first, '!' destroyed), asked currency and description
        // -> the wallet's object name, its key, the registry's size afterwards
        { "*A:coins:Coins *B:coins:Bonus", Wallet.CurrencyType.coins, "", "A", "Wallet_coins_Coins", 2 },
        { "*B:coins:Bonus *A:coins:Coins", Wallet.CurrencyType.coins, "", "B", "Wallet_coins_Bonus", 2 },
        { "*A:coins:Coins *B:coins:Bonus", Wallet.CurrencyType.coins, "Bonus", "B", "Wallet_coins_Bonus", 2 },
        // Ordinal: a description differing in case is another wallet.
        { "*A:coins:Coins", Wallet.CurrencyType.coins, "coins", "Walletcoins", "Wallet_coins_coins", 2 },
        { "*A:coins:Coins", Wallet.CurrencyType.crystals, "", "Walletcrystals", "Wallet_crystals_", 2 },
        // Never registered: found in the scene and registered.
        { "A:crystals:Crystals B:coins:Coins", Wallet.CurrencyType.crystals, "", "A", "Wallet_crystals_Crystals", 1 },
        // A destroyed entry is dropped on the way.
        { "*!A:coins:Coins *B:coins:Coins", Wallet.CurrencyType.coins, "", "B", "Wallet_coins_Coins", 1 },
    };

    [Theory]
    [MemberData(nameof(LookupCases))]
    public void A_lookup_finds_or_makes_the_wallet(string scene, Wallet.CurrencyType currency, string description, string expectedName, string expectedKey, int registered)
    {
        var doomed = new List<Wallet>();
        foreach (var entry in scene.Split(' '))
        {
            // Takes off both marks in either order, so "*!A:coins:Coins" becomes the fields A,
            // coins and Coins.
            var fields = entry.TrimStart('*', '!');
            var parts = fields.Split(':');
            var wallet = NewWallet(parts[0], Enum.Parse<Wallet.CurrencyType>(parts[1]), parts[2]);
            // Init registers at once, so the order of the entries in the text is the order in the
            // registry, which decides the lookups without a description.
            if (entry.StartsWith('*')) wallet.Init();
            // Only noted here and destroyed after the loop, so that A is registered ahead of B
            // before it goes.
            if (entry.Contains('!')) doomed.Add(wallet);
        }
        // Unstarted wallets stay out of the registry until something looks for them.
        foreach (var wallet in doomed) EngineObject.DestroyImmediate(wallet.gameObject);

        var found = Wallet.GetWallet(currency, description);

        Assert.Equal(expectedName, found.gameObject.name);
        Assert.Equal(expectedKey, found.PrefsKey);
        Assert.Equal(currency, found.currency);
        Assert.True(found.inited);
        Assert.Equal(registered, Wallet.wallets.Count);
        Assert.All(Wallet.wallets, w => Assert.True(EngineObject.IsAlive(w)));
        // Asking again must give the same object, which shows that a wallet made by the first
        // lookup was registered and is not made twice.
        Assert.Same(found, Wallet.GetWallet(currency, description));
    }

    [Fact]
    public void A_made_wallet_starts_at_zero_and_reads_its_own_key()
    {
        Prefs.SetString("Wallet_coins_Event", "42");
        NewWallet("Coins", Wallet.CurrencyType.coins, "Coins", 500).Init();
        var made = Wallet.GetWallet(Wallet.CurrencyType.coins, "Event");
        Assert.Equal(42, made.amount);
        // Nothing is stored for "Other", so it takes its own start amount of 0 and not the 500 of
        // the coins wallet already registered.
        Assert.Equal(0, Wallet.GetWallet(Wallet.CurrencyType.coins, "Other").amount);
    }

    /// <summary>
    /// Without a stored text the start amount counts. A null text on disk means that nothing was
    /// written, even where a text was stored beforehand, because storing alone does not reach the
    /// file. Adding 0 or less changes nothing but still logs its line, which shows the balance
    /// before the add. An add that would pass int.MaxValue stops there: 2147483600 + 100 is 53 too
    /// many. Spending the exact balance is allowed and leaves 0.
    /// </summary>
    public static TheoryData<string?, int, string, int, bool, bool?, int, string?, int, string> BalanceCases => new()
    {
        // stored text, start amount, operation, amount, developer mode
        //   -> answer of a spend, balance, text on disk, events after loading, the "Add" line (empty: none)
        { null, 500, "add", 100, false, null, 600, "600", 1, "----------------------> Add coins 100 | 500" },
        { "20", 500, "add", 0, false, null, 20, null, 0, "----------------------> Add coins 0 | 20" },
        { "20", 500, "add", -5, false, null, 20, null, 0, "----------------------> Add coins -5 | 20" },
        // A text that is not a whole number loads 0, not the start amount.
        { "12a", 500, "add", 5, false, null, 5, "5", 1, "----------------------> Add coins 5 | 0" },
        { "", 500, "add", 5, false, null, 5, "5", 1, "----------------------> Add coins 5 | 0" },
        { "2147483600", 0, "add", 100, false, null, int.MaxValue, "2147483647", 1, "----------------------> Add coins 100 | 2147483600" },
        { "20", 500, "spend", 30, false, false, 20, null, 0, "" },
        { "30", 500, "spend", 30, false, true, 0, "0", 1, "" },
        { null, 500, "spend", 120, false, true, 380, "380", 1, "" },
        // Developer mode adds twice the amount first: 20 + 60 - 30.
        { "20", 500, "spend", 30, true, true, 50, "50", 2, "----------------------> Add coins 60 | 20" },
    };

    [Theory]
    [MemberData(nameof(BalanceCases))]
    public void Balances_change_persist_at_once_and_tell_their_listeners(string? stored, int startAmount, string operation, int amount, bool developerMode,
        bool? expectedAnswer, int expectedBalance, string? expectedOnDisk, int expectedEvents, string expectedLine)
    {
        // A null leaves the key out altogether, which differs from an empty text: the first loads
        // the start amount, the second loads 0.
        if (stored is not null) Prefs.SetString("Wallet_coins_Coins", stored);
        var wallet = NewWallet("Coins", Wallet.CurrencyType.coins, "Coins", startAmount);
        wallet.developerMode = developerMode;
        wallet.Init();
        int events = 0;
        // Added after Init because loading raises the event too; the count is meant to cover the
        // operation alone.
        wallet.onValueChanged.AddListener(w => { Assert.Same(wallet, w); events++; });
        var log = CaptureLog();

        // Stays null for an add, so the comparison below also holds for rows that expect no
        // answer.
        bool? answer = null;
        if (operation == "add") wallet.Add(amount);
        else answer = wallet.Spend(amount);

        Assert.Equal(expectedAnswer, answer);
        Assert.Equal(expectedBalance, wallet.amount);
        Assert.Equal(expectedOnDisk, OnDisk("Wallet_coins_Coins"));
        Assert.Equal(expectedEvents, events);
        if (expectedLine.Length > 0) Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == expectedLine);
        else Assert.DoesNotContain(log, e => e.Message.StartsWith("---", StringComparison.Ordinal));
        if (answer == true) Assert.Equal(amount, wallet.spend);
    }

    [Fact]
    public void A_balance_that_does_not_read_is_reported_with_its_key()
    {
        Prefs.SetString("Wallet_crystals_Crystals", "lots");
        var log = CaptureLog();
        var wallet = NewWallet("Crystals", Wallet.CurrencyType.crystals, "Crystals", 50);
        wallet.Init();
        Assert.Equal(0, wallet.amount);
        // The warning has to carry both the key and the text that did not read, since the balance
        // itself shows only a 0.
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("Wallet_crystals_Crystals") && e.Message.Contains("lots"));
    }

    [Fact]
    public void Loading_raises_the_change_event_and_a_started_wallet_loads_itself()
    {
        Prefs.SetString("Wallet_coins_Coins", "77");
        var wallet = NewWallet("Coins", Wallet.CurrencyType.coins, "Coins");
        int events = 0;
        // Here the listener comes before the load, so the one event counted is the one raised by
        // loading. No Init is called; the frame starts the wallet.
        wallet.onValueChanged.AddListener(_ => events++);
        Runtime.Frame();
        Assert.True(wallet.inited);
        Assert.Equal(77, wallet.amount);
        Assert.Equal(1, events);
        Assert.Contains(wallet, Wallet.wallets);
    }

    [Fact]
    public void A_balance_survives_a_restart()
    {
        var wallet = NewWallet("Coins", Wallet.CurrencyType.coins, "Coins", 500);
        // Init has not been called, so Add has to load the wallet first: 500 + 25 - 5 = 520 comes
        // out only if the start amount was taken up before the add.
        wallet.Add(25);
        Assert.True(wallet.Spend(5));
        // Reading the file also waits for the write to finish, so it has to come before Restart.
        Assert.Equal("520", OnDisk("Wallet_coins_Coins"));
        Restart();
        Assert.Empty(Wallet.wallets);
        var again = NewWallet("Coins", Wallet.CurrencyType.coins, "Coins", 500);
        again.Init();
        // The start amount is 500 again, so 520 can only have come from the stored text.
        Assert.Equal(520, again.amount);
    }

    [Fact]
    public void The_view_status_and_the_button_status_reach_their_listeners()
    {
        var wallet = NewWallet("Coins", Wallet.CurrencyType.coins, "Coins");
        Assert.True(wallet.UpdateViewStatus);
        wallet.SetViewUpdateStatus(false);
        Assert.False(wallet.UpdateViewStatus);
        var seen = new List<bool>();
        wallet.WalletButtonStatus.AddListener(seen.Add);
        wallet.SetWalletButtonStatus(false);
        wallet.SetWalletButtonStatus(true);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void AddCurrency_adds_to_the_wallet_it_names()
    {
        var bonus = NewWallet("Bonus", Wallet.CurrencyType.crystals, "Bonus");
        // Crystals is registered before Bonus, so a lookup by currency alone would pay into the
        // wrong wallet; only the name leads to Bonus.
        NewWallet("Crystals", Wallet.CurrencyType.crystals, "Crystals").Init();
        bonus.Init();
        var control = new GameObject("Reward").AddComponent<AddCurrency>();
        control.currency = Wallet.CurrencyType.crystals;
        control.walletName = "Bonus";
        control.Add(12);
        Assert.Equal(12, bonus.amount);
        Assert.Equal(0, Wallet.GetWallet(Wallet.CurrencyType.crystals, "").amount);
    }
}
