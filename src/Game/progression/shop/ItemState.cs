/// <summary>Purchase state of a shop item.</summary>
public enum ItemState
{
    NotPurchased = 0,
    Purchased = 1,
}
