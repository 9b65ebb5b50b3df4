using Engine;
using Keldra.Currencies;

/// <summary>Hands the shared balance labels to the wallet panels, once, when it starts.</summary>
public class RegisterWallets : Behaviour
{
    public List<WalletDisplay> wallets = new();

    protected override void Start()
    {
        foreach (var display in wallets)
            if (display != null) WalletPanel.RegisterWallet(display);
    }
}
