using Engine;
using Engine.UI;
using Newtonsoft.Json;

/// <summary>
/// One experiment: what it asks to be built (its zone), what starting it costs, what finishing it pays and what it
/// needs first. The zone, shop dependencies and prerequisites are stored by name and resolved by the database.
/// </summary>
public class Experiment : DataAsset
{
    public enum Size { Small = 0, Medium = 1, Big = 2, Mega = 3 }

    public enum StartType { Free = 0, Soft = 1, Hard = 2, Reward = 3 }

    public int id;
    public Size size = Size.Small;
    public string experimentName = "";
    [JsonIgnore] public Sprite? icon;
    public string description = "";
    public string shortDescription = "";
    public List<string> lines = new();
    public string youtubeLink = "";
    public bool _locked;
    public int price;
    public int weight;
    [JsonIgnore] public ExperimentZone? zone;
    public int requiredLevel;
    public StartType startType = StartType.Free;
    public int startPrice;
    public int rewardSoft = 10;
    public int rewardExp = 10;
    public int numRewards = 1;
    [JsonIgnore] public List<Experiment> requiredExperiments = new();
    public List<int> extraLimits = new();
    [JsonIgnore] public List<ShopItemConfig> dependencies = new();
    public string analyticsBuyKey = "";
    [JsonIgnore] public bool? _setLockedVal;
    public bool underDevelopment;

    /// <summary>Identifier of the zone's building part; resolved into <see cref="zone"/> at load.</summary>
    public string zonePart = "";
    /// <summary>Shop item ids of <see cref="dependencies"/>.</summary>
    public List<string> dependencyIds = new();
    /// <summary>Names of <see cref="requiredExperiments"/>.</summary>
    public List<string> requiredExperimentNames = new();
    /// <summary>Catalogue identifier whose picture stands in for the icon.</summary>
    public string iconPart = "";

    [JsonIgnore]
    public bool locked
    {
        get => _setLockedVal ?? _locked;
        set => _setLockedVal = value;
    }

    /// <summary>Levels are the profile's 0-based ones; the answer is a displayed level, or −1.</summary>
    public int GetNextExtraRewardLevel(int currentLevel, int maxLevel)
    {
        foreach (var limit in extraLimits)
            if (currentLevel + 1 < limit && limit <= maxLevel + 1) return limit;
        return -1;
    }

    /// <summary>The icon, else the catalogue picture of <see cref="iconPart"/> once the menu has taken it.</summary>
    public Sprite? GetIcon() => icon ?? (iconPart.Length > 0 ? BuildingMenu.Instance?.GetBuildingPartButton(iconPart)?.IconSprite : null);

    public override string ToString() => experimentName;
}
