using System.Globalization;
using Engine;

namespace Keldra.Currencies;

/// <summary>
/// One soft-currency balance, per currency and description, kept as decimal text in the preferences and written
/// at once on every change. Found or made by anyone through <see cref="GetWallet"/>.
/// </summary>
public class Wallet : Behaviour
{
    /// <summary>Value names go into preference keys exactly as spelled.</summary>
    public enum CurrencyType
    {
        coins = 0,
        crystals = 1,
        energy = 2,
        real = 3,
        ads = 4,
        keys = 5,
        points = 6,
    }

    public string description = "";
    public CurrencyType currency;
    public static List<Wallet> wallets = new();
    /// <summary>Raised after every change of the balance and after loading.</summary>
    public EngineEvent<Wallet> onValueChanged = new();
    /// <summary>Asks the wallet's displays to show or hide their "+" button.</summary>
    public EngineEvent<bool> WalletButtonStatus = new();
    public int amount;
    /// <summary>Set by the developer panel on the coins wallet: every spend first adds twice the amount.</summary>
    public bool developerMode;
    public int startAmount;
    public bool inited;
    static List<Wallet> results = new();
    public int spend;

    static Wallet() => Runtime.RegisterReset(static () =>
    {
        wallets = new List<Wallet>();
        results = new List<Wallet>();
        LastFlush = null;
    });

    /// <summary>When false, displays hold their number and count up once it is true again.</summary>
    public bool UpdateViewStatus { get; set; } = true;

    public string PrefsKey => "Wallet_" + currency + "_" + description;

    /// <summary>Finds or makes the wallet; never none. An empty description takes the first wallet of the currency.</summary>
    public static Wallet GetWallet(CurrencyType currency, string? description)
    {
        results.Clear();
        for (int i = 0; i < wallets.Count; i++)
        {
            var w = wallets[i];
            if (!IsAlive(w))
            {
                wallets.RemoveAt(i);
                i--;
                continue;
            }
            w.Init();
            if (w.currency == currency) results.Add(w);
        }
        foreach (var w in results) w.Init();
        if (Choose(description) is { } known) return known;

        results.Clear();
        foreach (var w in FindObjectsByType<Wallet>())
        {
            if (w.currency != currency) continue;
            if (!wallets.Contains(w)) wallets.Add(w);
            results.Add(w);
        }
        foreach (var w in results) w.Init();
        if (Choose(description) is { } found) return found;

        var created = new GameObject("Wallet" + currency).AddComponent<Wallet>();
        created.currency = currency;
        created.description = description ?? "";
        created.Init();
        return created;
    }

    static Wallet? Choose(string? description)
    {
        if (results.Count == 0) return null;
        if (string.IsNullOrEmpty(description)) return results[0];
        foreach (var w in results)
            if (string.Equals(w.description, description, StringComparison.Ordinal)) return w;
        return null;
    }

    protected override void Start()
    {
        if (!inited) Init();
    }

    public void Init()
    {
        if (inited) return;
        if (!wallets.Contains(this)) wallets.Add(this);
        Load();
        inited = true;
    }

    void Load()
    {
        var key = PrefsKey;
        var text = Prefs.GetString(key, startAmount.ToString(CultureInfo.InvariantCulture));
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            // The empty text is what the crystals migration leaves behind; only other texts are worth a word.
            if (text.Length > 0) EngineLog.LogWarning("Wallet " + key + " holds '" + text + "', not a whole number: it reads as 0", this);
            value = 0;
        }
        amount = value;
        onValueChanged.Invoke(this);
    }

    public void Add(int amount)
    {
        if (!inited) Init();
        EngineLog.LogError("----------------------> Add " + currency + " " + amount + " | " + this.amount, this);
        if (amount <= 0) return;
        // A balance past the integer range would wrap to a debt; it stops at the top instead.
        this.amount = this.amount > int.MaxValue - amount ? int.MaxValue : this.amount + amount;
        Save();
        onValueChanged.Invoke(this);
    }

    public bool Spend(int amount)
    {
        if (!inited) Init();
        if (developerMode) Add(amount > int.MaxValue / 2 ? int.MaxValue : 2 * amount);
        if (this.amount < amount) return false;
        this.amount -= amount;
        Save();
        spend = amount;
        onValueChanged.Invoke(this);
        return true;
    }

    public void SetViewUpdateStatus(bool value) => UpdateViewStatus = value;

    public void SetWalletButtonStatus(bool value) => WalletButtonStatus.Invoke(value);

    void Save()
    {
        Prefs.SetString(PrefsKey, amount.ToString(CultureInfo.InvariantCulture));
        Flush();
    }

    /// <summary>The last flush of a balance, for whoever must know it reached the disk.</summary>
    public static Task<bool>? LastFlush { get; private set; }

    // Written at once, but on a worker: rewriting preferences that hold a big autosave takes the frame about 10 ms.
    static void Flush() => LastFlush = Prefs.SaveAsync();
}
