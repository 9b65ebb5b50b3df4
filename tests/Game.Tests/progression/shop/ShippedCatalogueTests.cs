/*
 * Guards the content that ships with the game instead of a made-up catalogue, so a mistake in the
 * data fails here. One test loads the shop catalogue and checks ids, amounts, related items,
 * translations and known Capacity values. The other reads the building part files, registers a
 * part for each, and compares their lock state with the items ItemStatus finds for them.
 */
using Engine;

namespace Game.Tests.Progression.Shop;

public class ShippedCatalogueTests : GameFixture
{
    [Fact]
    public void The_shipped_catalogue_has_unique_ids_no_related_cycle_and_nothing_negative()
    {
        // The capture must start before the load, because errors in the catalogue are logged while
        // it is being read.
        var log = CaptureLog();
        var items = Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath)!.items;
        Assert.NotEmpty(items);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        Assert.Equal(items.Count, items.Select(i => i.id).Distinct().Count());
        foreach (var item in items)
        {
            Assert.True(item.basePrice >= 0 && item.currencyAmount >= 0 && item.adCooldownSeconds >= 0, item.id);
            Assert.All(item.levelProgression, row => Assert.True(row.cost >= 0 && row.value >= 0, item.id));
            // Granting follows related items without a guard: a cycle would never end.
            var path = new HashSet<ShopItemConfig>();
            void Walk(ShopItemConfig c)
            {
                Assert.True(path.Add(c), "related items of " + item.id + " come back to " + c.id);
                foreach (var r in c.relatedItems) Walk(r);
                // Taking the item off again allows two branches to share one. If A leads to B and
                // C and both lead to D, D is met twice without a cycle; only an item that is its
                // own ancestor fails Add.
                path.Remove(c);
            }
            Walk(item);
            Assert.True(LocalizationManager.TryGetTranslation(item.itemName, out _), item.itemName);
            Assert.True(LocalizationManager.TryGetTranslation(item.description, out _), item.description);
        }
        // Single also fails if the Capacity item is missing or doubled. The expected figures pin
        // levels 1 to 5, so a deliberate change of balance has to be made here too.
        var capacity = items.Single(i => i.id == "Capacity");
        Assert.Equal(new[] { 40, 60, 80, 100, 130 }, Enumerable.Range(1, 5).Select(capacity.GetValueForLevel));
        Assert.Equal(500, capacity.GetPriceForLevel(1));
        // Every coin item bought once is kept: without it the next start would sell it again.
        Assert.All(items.Where(i => i.itemType == ItemType.CurrencyBased && !i.hasLevelProgression), i => Assert.True(i.noneConsumable, i.id));
    }

    /// <summary>
    /// The match is checked both ways: a locked part without an item could not be bought, and an
    /// item for a part open from the start would sell what the player already has.
    /// </summary>
    [Fact]
    public void Every_locked_part_of_the_building_catalogue_has_one_item_that_sells_it()
    {
        var log = CaptureLog();
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppPaths.ContentPath, "Building", "Parts"), "*.json"))
        {
            var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
            // A file without openType counts as open from the start, so such a part must have no
            // item.
            var open = (string?)json["openType"] ?? "OpenInStart";
            var part = new GameObject((string)json["identifier"]!).AddComponent<BuildingPart>();
            part.m_GeneralSettings.m_Identifier = (string)json["identifier"]!;
            part.m_GeneralSettings.m_OpenType = Enum.Parse<BuildingPart.OpenType>(open);
            manager.m_BuildingPartReferences.Add(part);
        }
        var status = new GameObject("ItemStatus").AddComponent<ItemStatus>();
        // Init comes after the parts are registered; before that, the part names in the catalogue
        // would have nothing to match.
        status.Init();
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error && e.Message.Contains("names the building part"));
        foreach (var part in manager.m_BuildingPartReferences)
        {
            bool locked = part!.m_GeneralSettings.m_OpenType != BuildingPart.OpenType.OpenInStart;
            Assert.True(locked == status.TryGetItemConfigByBuildingPart(part, out _), part.m_GeneralSettings.m_Identifier);
        }
    }
}
