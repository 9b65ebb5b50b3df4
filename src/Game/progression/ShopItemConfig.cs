using Engine;

/// <summary>A shop item definition: what it is, how it is paid for, its levels and the building parts it unlocks.</summary>
public sealed class ShopItemConfig : DataAsset
{
    public string id = "";
    public bool hasLevelProgression;
    public ItemType itemType;
    /// <summary>Levels from 1 up; level n is at index n - 1.</summary>
    public List<ShopItemLevel> levels = new();
    /// <summary>Identifiers of the building-part templates the item unlocks.</summary>
    public List<string> buildingParts = new();
    /// <summary>Items bought together with this one.</summary>
    public List<string> relatedItems = new();

    /// <summary>Raised with the new state when the item is bought or claimed.</summary>
    [NonSerialized]
    public Action<ItemState>? OnItemStatusChanged;

    public bool HasBuildingPart(string identifier) => identifier.Length > 0 && buildingParts.Contains(identifier);

    public ShopItemLevel? GetLevel(int level) => level >= 1 && level <= levels.Count ? levels[level - 1] : null;

    public override string ToString() => id;
}
