using Keldra.Core;

/// <summary>The shop screen: a titled screen with a close button for now; the item cards come with the shop itself.</summary>
public class ShopMenu : Menu
{
    /// <summary>Brings the card of <paramref name="itemId"/> into view; there are no cards to scroll to yet.</summary>
    public virtual void ScrollToItem(string itemId, float? duration = null) { }
}
