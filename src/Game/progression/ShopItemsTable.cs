using Engine;

/// <summary>The shop's item table, read from "Shop/ShopItems" under the resources.</summary>
public sealed class ShopItemsTable : DataAsset
{
    public const string ResourcePath = "Shop/ShopItems";

    public List<ShopItemConfig> items = new();
}
