/*
 * Boots the play scene and compares shop icons by texture identity with the pictures they should
 * share: the wallet counters' icons for coin and crystal packs, the building part's thumbnail for
 * part items. StartPlay comes first in each test, because the shop, wallet and building singletons
 * are read from the running scene. The second test buys an item through ShopManager and looks for
 * the same picture on the success panel.
 */
using Engine;
using Engine.UI;
using Keldra.Currencies;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The shop items' pictures as the play scene gives them, and the one the purchase panel shows.</summary>
public class PlaySceneShopIconsTests : ScenesFixture
{
    /// <summary>
    /// The load flag is read only after the bootstrap reports itself initialized, and three more
    /// frames run before a test touches the scene.
    /// </summary>
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading, 1200);
        Runtime.Frames(3);
    }

    /// <summary>
    /// Single makes the press fail unless exactly one active button has the name; the two frames
    /// after it let the click take effect.
    /// </summary>
    static void Press(string name)
    {
        var button = EngineObject.FindObjectsByType<Button>(true).Single(b => b.name == name && b.gameObject.activeInHierarchy);
        button.Press();
        Runtime.Frames(2);
    }

    static ShopItemConfig Item(string id) => Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath)!.items.Single(i => i.id == id);

    [Fact]
    public void Every_shop_item_has_a_picture_and_the_packs_share_the_wallet_counters_coin_and_crystal()
    {
        var warnings = new List<string>();
        void Collect(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        // Listens during startup only. The handler comes off in a finally block, or it would go on
        // collecting from later tests when StartPlay throws.
        EngineLog.MessageLogged += Collect;
        try { StartPlay(); }
        finally { EngineLog.MessageLogged -= Collect; }
        var items = Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath)!.items;
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.True(i.icon is { hasTexture: true }, i.id + " has no picture"));
        Assert.DoesNotContain(warnings, w => w.Contains("has no picture for its icon", StringComparison.Ordinal));

        Sprite CounterIcon(string display) => GameObject.Find(display)!.transform.Find("Icon")!.GetComponent<Image>()!.sprite!;
        // Textures are compared, not sprites, since two different sprites can wrap one texture.
        Assert.Same(CounterIcon("WalletDisplay").texture, Item("coins_small").icon!.texture);
        Assert.Same(CounterIcon("WalletDisplay").texture, Item("coins_timed").icon!.texture);
        Assert.Same(CounterIcon("WalletDisplayCrystals").texture, Item("crystals_timed").icon!.texture);

        // A part item shows its own part's picture, not another's.
        var manager = BuildingManager.Instance!;
        Assert.Same(manager.GetBuildingPartByIdentifier("barrel")!.m_GeneralSettings.m_Thumbnail, Item("unlock_barrel").icon!.texture);
        Assert.Same(manager.GetBuildingPartByIdentifier("lamp")!.m_GeneralSettings.m_Thumbnail, Item("unlock_lamp").icon!.texture);
        // This pair would be the same object if both items fell back to one common picture.
        Assert.NotSame(Item("wings").icon!.texture, Item("Capacity").icon!.texture);
    }

    // The barrel's panel shows while the shop screen is open; a pack's panel shows wherever it was bought.
    [Theory]
    [InlineData("unlock_barrel", true)]
    [InlineData("coins_small", false)]
    public void After_a_purchase_the_success_panel_shows_the_bought_items_picture(string id, bool throughShopScreen)
    {
        StartPlay();
        // Credits the wallet first, so the purchase doesn't hang on the starting balance.
        Wallet.GetWallet(Wallet.CurrencyType.coins, "Coins")!.Add(1000);
        if (throughShopScreen) Press("CoinsPlusButton");
        ShopManager.Instance!.PurchaseItem(id, null);
        Runtime.Frames(2);
        // Templates are filtered out, so Single demands exactly one live panel.
        var panel = EngineObject.FindObjectsByType<PanelSuccessPurchased>().Single(p => !Resources.IsTemplate(p.gameObject));
        var shown = panel.image!.sprite;
        Assert.True(shown is { hasTexture: true }, "the panel shows no picture");
        var expected = id == "unlock_barrel"
            ? BuildingManager.Instance!.GetBuildingPartByIdentifier("barrel")!.m_GeneralSettings.m_Thumbnail
            : GameObject.Find("WalletDisplay")!.transform.Find("Icon")!.GetComponent<Image>()!.sprite!.texture;
        Assert.Same(expected, shown!.texture);
    }
}
