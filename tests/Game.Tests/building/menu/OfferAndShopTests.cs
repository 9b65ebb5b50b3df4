using Dovrane.Master;
using Engine;
using Keldra.Core;

namespace Game.Tests.Building.Menu;

public class OfferAndShopTests : GameFixture
{
    static (BuildingWorld world, FastAccessOffer offer, GameObject button) World(int candidates)
    {
        var world = new BuildingWorld();
        world.AddTemplate("table", 1);
        for (int i = 0; i < candidates; i++)
        {
            var id = "ad" + i;
            var part = world.AddTemplate(id, 1, BuildingPart.OpenType.Rewarded);
            world.Table.items.Add(new ShopItemConfig { id = "unlock_" + id, itemType = ItemType.AdRewardNonConsumable, buildingPartPrefabs = { part } });
        }
        var coins = world.AddTemplate("coins", 1, BuildingPart.OpenType.Store);
        world.Table.items.Add(new ShopItemConfig { id = "unlock_coins", itemType = ItemType.CurrencyBased, buildingPartPrefabs = { coins } });
        world.Start();
        var go = new GameObject("Bar");
        var bar = go.AddComponent<FastAccessPanel>();
        bar.buildingMenu = world.Menu;
        var button = new GameObject("Offer");
        var offer = go.AddComponent<FastAccessOffer>();
        offer.fastAccessPanel = bar;
        offer.offerButton = button;
        offer.random = new Random(7);
        Runtime.Frames(3);
        return (world, offer, button);
    }

    [Fact]
    public void The_offer_turns_after_five_minutes_of_real_time_and_skips_purchased_items()
    {
        var (world, offer, button) = World(3);
        var first = offer.CurrentOffer!.m_GeneralSettings.m_Identifier;
        Assert.StartsWith("ad", first);
        Assert.True(button.activeSelf);

        Clock.Advance(299);
        Runtime.Frame();
        Assert.Equal(first, offer.CurrentOffer!.m_GeneralSettings.m_Identifier);
        Clock.Advance(2);
        Runtime.Frame();
        var second = offer.CurrentOffer!.m_GeneralSettings.m_Identifier;
        Assert.NotEqual(first, second);

        world.Items.OnItemPurchased("unlock_" + second);
        Runtime.Frame();
        Assert.NotEqual(second, offer.CurrentOffer!.m_GeneralSettings.m_Identifier);
    }

    [Fact]
    public void A_single_candidate_is_offered_again_and_a_long_stay_in_the_background_turns_the_offer()
    {
        var (_, offer, _) = World(1);
        Assert.Equal("ad0", offer.CurrentOffer!.m_GeneralSettings.m_Identifier);
        offer.BackgroundState(true);
        Clock.Advance(181);
        offer.BackgroundState(false);
        Runtime.Frame();
        Assert.Equal("ad0", offer.CurrentOffer!.m_GeneralSettings.m_Identifier);
    }

    [Fact]
    public void Without_an_advert_the_offer_and_the_pop_up_grant_nothing()
    {
        var (world, _, _) = World(1);
        var ad = new GameObject("Ad").AddComponent<AdButton>();
        int rewards = 0;
        ad.onClick.AddListener(() => rewards++);
        ad.Tap();
        Assert.Equal(0, rewards);
        Assert.False(world.Parts.IsBuildingPartAvailable(world.Manager.GetBuildingPartByIdentifier("ad0")));

#if DEBUG
        // The skip mode exists in developer builds only; one reward, then the button rests.
        Ads.SetSkipMode(true);
        ad.Tap();
        ad.Tap();
        Assert.Equal(1, rewards);
#endif
    }

    [Fact]
    public void The_shop_grants_an_item_and_unlocks_its_parts()
    {
        var (world, _, _) = World(1);
        world.Shop.OpenItem("unlock_coins");
        Assert.True(world.Parts.IsBuildingPartAvailable(world.Manager.GetBuildingPartByIdentifier("coins")));
        Assert.Equal(ItemState.Purchased, world.Items.GetStatus("unlock_coins"));
        Assert.Equal(ItemState.NotPurchased, world.Items.GetStatus("nothing"));
        Assert.Equal(1, world.Items.GetItemLevel("nothing"));
        Assert.False(world.Items.CanUpgradeItem("nothing"));
    }

    [Fact]
    public void The_pop_up_unlocks_a_part_without_a_shop_item_directly()
    {
        var (world, _, _) = World(0);
        var go = new GameObject("Popup");
        var popup = go.AddComponent<MissingObjectPopup>();
        var log = CaptureLog();
        int bought = 0;
        popup.OnBuy += () => bought++;
        var table = world.AddTemplate("extra", 1, BuildingPart.OpenType.Experiment);
        popup.Show(table);

        popup.Buy();

        Assert.True(world.Parts.IsBuildingPartAvailable(table));
        Assert.Equal(1, bought);
        Assert.False(go.activeSelf);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "No item config for extra");
        Assert.Contains("objects_interactions\t{\"object_unlock\":\"extra\"}", File.ReadAllLines(Analytics.LogPath));
    }
}
