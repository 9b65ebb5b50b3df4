using Engine;

/// <summary>The shop's catalogue, read from "Shop/ShopItems" under the resources; its order is the shop file's order.</summary>
public sealed class ShopItemsDatabase : DataAsset
{
    public const string ResourcePath = "Shop/ShopItems";

    public List<ShopItemConfig> items = new();

    protected override void OnEnable() => ResolveRelatedItems();

    /// <summary>Turns the related ids the file names into the catalogue's configs; an id that names nothing is logged and left out.</summary>
    public void ResolveRelatedItems()
    {
        foreach (var item in items)
        {
            if (item is null) continue;
            foreach (var relatedId in item.relatedItemIds)
            {
                var related = items.Find(i => i is not null && i.id == relatedId);
                if (related is null) EngineLog.LogError("Shop item " + item.id + " names the related item \"" + relatedId + "\", which the catalogue lacks; left out");
                else item.relatedItems.Add(related);
            }
            item.relatedItemIds.Clear();
        }
    }

    /// <summary>Every coin item to the log; a designer's aid that nothing in the game calls.</summary>
    public void Check()
    {
        foreach (var item in items)
            if (item is { itemType: ItemType.CurrencyBased }) EngineLog.Log(item);
    }
}
