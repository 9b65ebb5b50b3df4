/*
 * Checks ShopItemConfig by itself, without a rig or a game fixture: how the price and value of a
 * level are looked up, and how its status event is passed on. The lookup cases name a table, which
 * Table turns into a config.
 */
namespace Game.Tests.Progression.Shop;

public class ShopItemConfigTests
{
    /// <summary>
    /// Without a matching row the price falls back to 7 and the value to 1. "none" has a row for
    /// level 1, but its 99s are ignored because level progression is not switched on. "empty" still
    /// has level 1, while "from2", whose rows start at 2, does not.
    /// </summary>
    public static TheoryData<string, int, bool, int, int> Lookups => new()
    {
        // table, level → has it, price, value
        { "none", 1, true, 7, 1 },
        { "none", 2, false, 7, 1 },
        { "empty", 1, true, 7, 1 },
        { "empty", 2, false, 7, 1 },
        { "1-3", 1, true, 10, 40 },
        { "1-3", 2, true, 20, 60 },
        { "1-3", 3, true, 30, 80 },
        { "1-3", 4, false, 7, 1 },
        { "from2", 1, false, 7, 1 },
        { "from2", 2, true, 20, 60 },
        { "duplicate", 1, true, 10, 40 },
    };

    static ShopItemConfig Table(string name) => name switch
    {
        "none" => new ShopItemConfig { basePrice = 7, levelProgression = { new LevelProgressionData { level = 1, cost = 99, value = 99 } } },
        "empty" => ShopRig.Levelled("x"),
        "1-3" => ShopRig.Levelled("x", (3, 30, 80), (1, 10, 40), (2, 20, 60)),
        "from2" => ShopRig.Levelled("x", (2, 20, 60), (3, 30, 80)),
        "duplicate" => ShopRig.Levelled("x", (1, 10, 40), (1, 50, 90)),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Lookups))]
    public void Level_lookups_read_the_first_row_of_the_level_or_fall_back(string table, int level, bool has, int price, int value)
    {
        var config = Table(table);
        Assert.Equal(has, config.HasLevel(level));
        Assert.Equal(price, config.GetPriceForLevel(level));
        Assert.Equal(value, config.GetValueForLevel(level));
    }

    /// <summary>
    /// Raising the event with no listener must not throw, which the first call covers. Only the
    /// middle call falls between adding and removing, so one entry is heard.
    /// </summary>
    [Fact]
    public void The_status_event_reaches_its_listeners_and_stops_at_removal()
    {
        var config = new ShopItemConfig();
        var heard = new List<ItemState>();
        Action<ItemState> listener = heard.Add;
        config.ItemStatusChanged(ItemState.Purchased);
        config.OnItemStatusChanged += listener;
        config.ItemStatusChanged(ItemState.Purchased);
        config.OnItemStatusChanged -= listener;
        config.ItemStatusChanged(ItemState.NotPurchased);
        Assert.Equal(new[] { ItemState.Purchased }, heard);
    }
}
