/// <summary>One level of a levelled shop item: what it gives and what it costs.</summary>
[Serializable]
public sealed class ShopItemLevel
{
    public int value;
    public int price;
}
