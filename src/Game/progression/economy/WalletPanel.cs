using Engine;
using Engine.UI;
using Hollin;
using Keldra.Currencies;

/// <summary>
/// Slots on a screen for the shared balance labels. Each label sits in the enabled panel of highest
/// <see cref="order"/> that has a slot for its currency; of two panels of equal order, the one enabled first.
/// </summary>
public class WalletPanel : Behaviour
{
    public static List<WalletPanel> walletPanels = new();
    public int order;
    public SerializableDictionary<Wallet.CurrencyType, RectTransform> wallets = new();
    /// <summary>Whether labels placed here show their "+" button.</summary>
    public bool canTopUp = true;
    public static Dictionary<Wallet.CurrencyType, WalletDisplay> registeredWallets = new();

    static WalletPanel() => Runtime.RegisterReset(static () =>
    {
        walletPanels = new List<WalletPanel>();
        registeredWallets = new Dictionary<Wallet.CurrencyType, WalletDisplay>();
    });

    protected override void OnEnable()
    {
        if (!walletPanels.Contains(this)) walletPanels.Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        walletPanels.Remove(this);
        Apply();
    }

    public static void RegisterWallet(WalletDisplay display)
    {
        registeredWallets[display.currencyType] = display;
        Apply();
    }

    public static void Apply()
    {
        walletPanels.RemoveAll(static p => !IsAlive(p));
        if (walletPanels.Count == 0) return;
        SortByOrder(walletPanels);
        foreach (var (currency, display) in registeredWallets)
        {
            if (!IsAlive(display)) continue;
            // Lowest order first, so the last panel that takes the label is the one it keeps.
            for (int i = walletPanels.Count - 1; i >= 0; i--)
            {
                var panel = walletPanels[i];
                if (!panel.wallets.TryGetValue(currency, out var slot) || slot == null) continue;
                Place(display, slot);
                if (display.btnToShop != null) display.btnToShop.gameObject.SetActive(panel.canTopUp);
            }
        }
    }

    static void Place(WalletDisplay display, RectTransform slot)
    {
        if (display.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetParent(slot.transform);
            // The label's pivot on the slot's.
            rect.PlaceAt(slot.transform.position);
        }
        else
        {
            display.transform.SetParent(slot.transform, false);
            display.transform.localPosition = System.Numerics.Vector3.Zero;
        }
        display.transform.localScale = System.Numerics.Vector3.One;
    }

    // Highest order first; a stable insertion sort keeps equal orders in the order they were enabled.
    static void SortByOrder(List<WalletPanel> panels)
    {
        for (int i = 1; i < panels.Count; i++)
        {
            var panel = panels[i];
            int j = i - 1;
            while (j >= 0 && panels[j].order < panel.order)
            {
                panels[j + 1] = panels[j];
                j--;
            }
            panels[j + 1] = panel;
        }
    }
}
