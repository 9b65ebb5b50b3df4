/*
 * Shows one wallet's balance and follows it through the wallet's change event. Start binds the
 * wallet and subscribes; OnValueChanged then shows a new balance at once or, while the wallet's
 * UpdateViewStatus is false, starts CountUp, which waits for the flag and walks the label to the
 * balance. prevAmount is the number on the label and actualAmount the balance last reported by
 * Start or the event. OnDestroy stops the routine and takes the listeners off.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Keldra.Currencies;

/// <summary>
/// A balance label with its "+" button, which opens the shop. While its wallet holds the view (reward icons on their
/// way) the label keeps its old number, then counts to the balance in about <see cref="changeTime"/> seconds.
/// </summary>
public class WalletDisplay : Behaviour
{
    public Wallet.CurrencyType currencyType;
    public string walletID = "";
    public Wallet? wallet;
    public Text? lblAmount;
    public float changeTime = 1f;
    public Button? btnToShop;
    public ShopItemConfig? scrollToShopItem;
    public string analyticsKey = "";
    public int prevAmount;
    public int actualAmount;
    Routine? changeRoutine;
    bool subscribed;

    bool dynamicChange => wallet != null && !wallet.UpdateViewStatus;

    protected override void Start()
    {
        wallet = Wallet.GetWallet(currencyType, walletID);
        prevAmount = wallet.amount;
        actualAmount = wallet.amount;
        Show(prevAmount);
        wallet.onValueChanged.AddListener(OnValueChanged);
        btnToShop?.onClick.AddListener(OnShopButton);
        wallet.WalletButtonStatus.AddListener(OnWalletButtonStatus);
        subscribed = true;
    }

    protected override void OnEnable()
    {
        // Looked up here only if no wallet is bound yet. A label switched on again shows the
        // current balance without counting.
        wallet ??= Wallet.GetWallet(currencyType, walletID);
        prevAmount = wallet.amount;
        Show(prevAmount);
    }

    protected override void OnDestroy()
    {
        Coroutines.StopCoroutine(ref changeRoutine);
        // The flag is set at the end of Start, so a label destroyed before that has no listeners
        // to remove.
        if (!subscribed) return;
        if (wallet != null)
        {
            wallet.onValueChanged.RemoveListener(OnValueChanged);
            wallet.WalletButtonStatus.RemoveListener(OnWalletButtonStatus);
        }
        btnToShop?.onClick.RemoveListener(OnShopButton);
    }

    void OnValueChanged(Wallet changed)
    {
        actualAmount = changed.amount;
        if (!dynamicChange)
        {
            prevAmount = changed.amount;
            Show(prevAmount);
            return;
        }
        // One routine at a time: a second change during the hold replaces the waiting routine, and
        // the new one starts from the number still on the label.
        Coroutines.StopCoroutine(ref changeRoutine);
        changeRoutine = Coroutines.StartCoroutine(CountUp());
    }

    IEnumerator CountUp()
    {
        while (dynamicChange) yield return null;
        int current = prevAmount;
        int target = actualAmount;
        float rate = (target - current) / changeTime;
        float accumulator = 0f;
        while (true)
        {
            // The routine runs on the shared runner: a display gone meanwhile ends it.
            if (!IsAlive(this)) yield break;
            if (current == actualAmount)
            {
                changeRoutine = null;
                yield break;
            }
            // The balance may change during the count; the new rate spreads what is left over a
            // full changeTime again.
            if (actualAmount != target)
            {
                target = actualAmount;
                rate = (actualAmount - current) / changeTime;
            }
            accumulator += rate * Time.deltaTime;
            // Never past the balance; a step that would reach it (or a zero change time) lands on it.
            float remaining = (float)actualAmount - current;
            // A changeTime of 0 makes the rate infinite, and infinity times a deltaTime of 0 is
            // NaN; the finite test catches both. The rate's sign picks the comparison, since
            // remaining is negative when the balance fell.
            if (!float.IsFinite(accumulator) || rate > 0f && accumulator >= remaining || rate < 0f && accumulator <= remaining)
            {
                current = actualAmount;
                accumulator = 0f;
            }
            else
            {
                // The cast drops the fraction and the accumulator keeps it: at 50 units per second
                // and 0.05 seconds a frame, 2.5 moves the label by 2, and the 0.5 left over makes
                // the next step 3.
                int whole = (int)accumulator;
                current += whole;
                accumulator -= whole;
            }
            if (prevAmount != current)
            {
                prevAmount = current;
                Show(current);
            }
            yield return null;
        }
    }

    void Show(int value)
    {
        if (lblAmount != null) lblAmount.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// WalletPanel.Apply switches the same button by its panel's canTopUp, so the later of the two
    /// calls decides.
    /// </summary>
    void OnWalletButtonStatus(bool state)
    {
        if (btnToShop != null) btnToShop.gameObject.SetActive(state);
    }

    void OnShopButton()
    {
        Analytics.SendEntry(Analytics.walletPlusTap + "/" + analyticsKey);
        var shop = UIManager.Instance?.Show<ShopMenu>(true);
        if (shop != null && scrollToShopItem != null) shop.ScrollToItem(scrollToShopItem.id);
    }

    /// <summary>Developer hook.</summary>
    public void TestAdd(int amount) => wallet?.Add(amount);
}
