using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>The refusal shown when a purchase finds too little money: one view for coins, one for crystals.</summary>
public sealed class NotEnoughMoneyMenu : Menu
{
    public const string CoinsViewId = "Coins";
    public const string CrystalsViewId = "Crystals";

    public Button? closeButton;
    bool wired;

    public override void Show()
    {
        if (!wired) closeButton?.onClick.AddListener(Close);
        wired = true;
        base.Show();
    }

    /// <summary>Shows the view of that id as an overlay.</summary>
    public static void ShowFor(string viewId)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.ShowOverlay<NotEnoughMoneyMenu>(false, viewId);
    }

    public void Close()
    {
        var ui = UIManager.Instance;
        if (ui != null && gameObject.activeSelf) ui.Hide(this);
        else gameObject.SetActive(false);
    }
}
