using Engine;
using Engine.UI;
using Keldra.Currencies;
using Newtonsoft.Json;

/// <summary>
/// A shop item: how it is acquired, what it costs, what it grants and how it is shown. Catalogue data, read-only
/// while the game runs; its one piece of state is the status event.
/// </summary>
public sealed class ShopItemConfig : DataAsset
{
    public string id = "";
    public string itemName = "";
    public string description = "";
    public ItemType itemType;
    public bool noneConsumable;
    public Sprite? icon;
    /// <summary>Granted with this item, in order; the catalogue names them by id.</summary>
    [NonSerialized]
    public List<ShopItemConfig> relatedItems = new();
    /// <summary>The building registry's templates this item unlocks; the catalogue names them by identifier.</summary>
    [NonSerialized]
    public List<BuildingPart> buildingPartPrefabs = new();
    public int basePrice = 1;
    public bool isCurrency;
    public Wallet.CurrencyType currencyType = Wallet.CurrencyType.coins;
    public int currencyAmount = 100;
    public bool hasLevelProgression;
    public List<LevelProgressionData> levelProgression = new();
    public bool hasTimer;
    public int adCooldownSeconds = 3600;
    [NonSerialized]
    public Experiment? experiment;

    // What the catalogue file names; turned into configs and templates once the catalogue and the registry exist.
    [JsonProperty("relatedItems")]
    internal List<string> relatedItemIds = new();
    [JsonProperty("buildingPartPrefabs")]
    internal List<string> partIdentifiers = new();

    /// <summary>Raised with the new state whenever the item is granted.</summary>
    public event Action<ItemState>? OnItemStatusChanged;

    bool HasTable => hasLevelProgression && levelProgression.Count > 0;

    LevelProgressionData? Row(int level)
    {
        // Unsorted rows are allowed; of two rows for one level the first counts.
        for (int i = 0; i < levelProgression.Count; i++)
            if (levelProgression[i] is { } row && row.level == level) return row;
        return null;
    }

    public bool HasLevel(int level) => HasTable ? Row(level) is not null : level == 1;

    public int GetPriceForLevel(int level) => HasTable && Row(level) is { } row ? row.cost : basePrice;

    public int GetValueForLevel(int level) => HasTable && Row(level) is { } row ? row.value : 1;

    public void ItemStatusChanged(ItemState status) => OnItemStatusChanged?.Invoke(status);

    internal int StatusListenerCount => OnItemStatusChanged?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Replaces the catalogue's part identifiers by the registry's templates; an identifier that names no template is
    /// logged and left out. Identifiers already turned stay turned.
    /// </summary>
    public void ResolveBuildingParts(Func<string, BuildingPart?> lookup)
    {
        foreach (var identifier in partIdentifiers)
        {
            var part = lookup(identifier);
            if (part == null) EngineLog.LogError("Shop item " + id + " names the building part \"" + identifier + "\", which no template has; left out");
            else if (!buildingPartPrefabs.Contains(part!)) buildingPartPrefabs.Add(part!);
        }
        partIdentifiers.Clear();
    }

    public override string ToString() => id;
}
