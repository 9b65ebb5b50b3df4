using Engine;
using Keldra.Currencies;

/// <summary>Adds to a wallet when a control calls it.</summary>
public class AddCurrency : Behaviour
{
    public Wallet.CurrencyType currency;
    public string walletName = "";

    public void Add(int amount) => Wallet.GetWallet(currency, walletName).Add(amount);
}
