/*
 * Builds the HUD's money display: a wallet per currency, a counter for each in a shared panel, an
 * overlay for the flying reward icons and a shop screen that starts hidden. Build is the entry
 * point and hands the finished objects back in a Result. Wallets and counters hold no reference to
 * each other here; both just carry the same currency type. The counters have to exist before the
 * overlay, which takes their icons as the places to fly to. The coin and crystal pictures and the
 * landing sound are computed in code, by Paint and Clink.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Keldra.Core;
using Keldra.Currencies;
using Quabo.Scenes.BuildingControls;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The wallets and what shows them: the coins and crystals wallets, their counters in the HUD's wallet panel at the
/// top (just left of the capacity counter, clear of the mode buttons and the catalogue), the overlay the reward
/// icons fly on, and the shop screen the "+" buttons open.
/// </summary>
public static class HudWallets
{
    /// <summary>The panel's rectangle from the top-left corner at the HUD's reference size.</summary>
    public static readonly Vector2 PanelCentre = new(720, -71);
    public static readonly Vector2 PanelSize = new(230, 98);
    /// <summary>
    /// Two slots fill the panel's height exactly: 46 + 46 plus the gap of 6 left by the offsets of
    /// +26 and -26 in Build makes 98. Change one of these sizes and the others have to follow.
    /// </summary>
    public static readonly Vector2 SlotSize = new(230, 46);
    /// <summary>
    /// Side of a flying icon in layout units; the counters' icons are 36 and the painted textures
    /// 64 pixels, both set separately.
    /// </summary>
    public const float IconSize = 48f;

    static readonly Color Panel = new(0.08f, 0.10f, 0.14f, 0.85f);
    static readonly Color Plus = new(0.25f, 0.62f, 0.32f, 1f);
    static readonly Color Gold = new(1f, 0.80f, 0.22f, 1f);
    /// <summary>
    /// Used twice on the coin: for the rim, from 0.40 to 0.48 of the size, and for the thin ring
    /// between 0.33 and 0.36.
    /// </summary>
    static readonly Color GoldDark = new(0.78f, 0.52f, 0.08f, 1f);
    static readonly Color Blue = new(0.35f, 0.72f, 1f, 1f);
    static readonly Color BlueLight = new(0.75f, 0.92f, 1f, 1f);

    /// <summary>
    /// The required properties make the compiler reject a Result with a part left out, and init
    /// stops them being reassigned afterwards.
    /// </summary>
    public sealed class Result
    {
        public required Wallet Coins { get; init; }
        public required Wallet Crystals { get; init; }
        public required WalletPanel Panel { get; init; }
        public required WalletDisplay CoinsDisplay { get; init; }
        public required WalletDisplay CrystalsDisplay { get; init; }
        public required FlyCoinsManager FlyCoins { get; init; }
        public required ShopMenu Shop { get; init; }
        public required Sprite CoinSprite { get; init; }
        public required Sprite CrystalSprite { get; init; }
    }

    /// <summary>
    /// Looks for no earlier wallets, overlay or shop to reuse, so a second call would create a
    /// second set of them.
    /// </summary>
    public static Result Build(GameObject hud, Transform viewRoot)
    {
        var coins = NewWallet("CoinsWallet", Wallet.CurrencyType.coins, "Coins", 500);
        var crystals = NewWallet("CrystalsWallet", Wallet.CurrencyType.crystals, "Crystals", 0);

        // Falls back to the HUD's root when it has no child named SafeArea, so the panel gets a
        // parent either way.
        var safe = hud.transform.Find("SafeArea") ?? hud.transform;
        var panelRect = UiRect.Create("WalletPanel", safe, new Vector2(0, 1), new Vector2(0, 1), PanelSize, PanelCentre);
        var coinsSlot = UiRect.Create("CoinsSlot", panelRect, SlotSize, new Vector2(0, 26));
        var crystalsSlot = UiRect.Create("CrystalsSlot", panelRect, SlotSize, new Vector2(0, -26));
        var panel = panelRect.gameObject.AddComponent<WalletPanel>();
        panel.order = 0;
        panel.canTopUp = true;
        panel.wallets.Add(Wallet.CurrencyType.coins, coinsSlot);
        panel.wallets.Add(Wallet.CurrencyType.crystals, crystalsSlot);

        // Painted once here and shared: the same two sprites go to the counters, the flying
        // templates and the Result.
        var coinSprite = CoinSprite(64);
        var crystalSprite = CrystalSprite(64);
        var coinsDisplay = Display("WalletDisplay", coinsSlot, Wallet.CurrencyType.coins, coinSprite, "CoinsPlusButton", "hud_coins");
        var crystalsDisplay = Display("WalletDisplayCrystals", crystalsSlot, Wallet.CurrencyType.crystals, crystalSprite, "CrystalsPlusButton", "hud_crystals");
        hud.AddComponent<RegisterWallets>().wallets.AddRange([coinsDisplay, crystalsDisplay]);

        // The ids the tutorial asks the named-element registry for.
        if (hud.GetComponent<ButtonsStateController>() is { } registry)
        {
            // These entries are added only if the HUD already carries its ButtonsStateController
            // when Build runs; otherwise both ids are skipped silently.
            registry.buttons.Add(new ButtonsStateController.ButtonSettings { buttonID = "WalletDisplay", button = coinsDisplay.gameObject });
            registry.buttons.Add(new ButtonsStateController.ButtonSettings { buttonID = "WalletDisplayCrystals", button = crystalsDisplay.gameObject });
        }

        var fly = FlyCoins(coinSprite, crystalSprite, coinsDisplay, crystalsDisplay);
        var shop = Shop(viewRoot);
        return new Result
        {
            Coins = coins, Crystals = crystals, Panel = panel, CoinsDisplay = coinsDisplay, CrystalsDisplay = crystalsDisplay,
            FlyCoins = fly, Shop = shop, CoinSprite = coinSprite, CrystalSprite = crystalSprite,
        };
    }

    static Wallet NewWallet(string name, Wallet.CurrencyType currency, string description, int startAmount)
    {
        var wallet = new GameObject(name).AddComponent<Wallet>();
        wallet.currency = currency;
        wallet.description = description;
        wallet.startAmount = startAmount;
        return wallet;
    }

    /// <summary>
    /// Lays one row out from the slot's centre, which has 115 on each side: the icon spans -109 to
    /// -73, the amount -67 to 63 and the plus button 72 to 110. A wider amount would run into its
    /// neighbours.
    /// </summary>
    static WalletDisplay Display(string name, Transform slot, Wallet.CurrencyType currency, Sprite icon, string plusName, string analyticsKey)
    {
        var rt = UiRect.Create(name, slot, SlotSize, Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Panel;
        var iconImage = UiRect.Create("Icon", rt, new Vector2(36, 36), new Vector2(-91, 0)).gameObject.AddComponent<Image>();
        iconImage.sprite = icon;
        iconImage.raycastTarget = false;
        var amount = UiRect.Create("Amount", rt, new Vector2(130, 40), new Vector2(-2, 0)).gameObject.AddComponent<Text>();
        amount.fontSize = 28;
        amount.alignment = TextAnchor.MiddleLeft;
        amount.color = Color.white;
        amount.raycastTarget = false;
        var plusRect = UiRect.Create(plusName, rt, new Vector2(38, 38), new Vector2(91, 0));
        plusRect.gameObject.AddComponent<Image>().color = Plus;
        var plusLabel = UiRect.Stretch("Label", plusRect).gameObject.AddComponent<Text>();
        plusLabel.text = "+";
        plusLabel.fontSize = 30;
        plusLabel.alignment = TextAnchor.MiddleCenter;
        plusLabel.color = Color.white;
        // The label covers the whole button, so it must not catch the taps meant for the button
        // beneath it.
        plusLabel.raycastTarget = false;
        var plus = plusRect.gameObject.AddComponent<Button>();

        var display = rt.gameObject.AddComponent<WalletDisplay>();
        display.currencyType = currency;
        display.walletID = "";
        display.lblAmount = amount;
        display.changeTime = 1f;
        display.btnToShop = plus;
        display.analyticsKey = analyticsKey;
        var items = Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath);
        // Picks the shop entry that belongs to this currency. The result is null when the database
        // isn't found or holds no item with that id.
        display.scrollToShopItem = items?.items.Find(i => i.id == (currency == Wallet.CurrencyType.crystals ? "crystals_timed" : "coins_timed"));
        return display;
    }

    /// <summary>The overlay above the HUD and the screens, with the two icon templates; its icons catch no taps.</summary>
    static FlyCoinsManager FlyCoins(Sprite coin, Sprite crystal, WalletDisplay coins, WalletDisplay crystals)
    {
        var go = new GameObject("FlyCoinsManager");
        go.AddComponent<Canvas>().sortingOrder = 20;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = PlayerHud.Reference;
        // Weighs width and height equally when the screen's proportions differ from the reference.
        scaler.matchWidthOrHeight = 0.5f;
        var manager = go.AddComponent<FlyCoinsManager>();
        var settings = DataAsset.CreateInstance<FlyingCoinsSettings>();
        settings.name = "FlyingCoinsSettings";
        manager.flyingCoinsSettings = settings;
        manager.coinPrefab = IconTemplate("FlyingCoin", coin);
        manager.crystalPrefab = IconTemplate("FlyingCrystal", crystal);
        // Finds the landing place by name, so "Icon" must match the name Display gives the image.
        manager.endTransform = coins.transform.Find("Icon");
        manager.crystalEndTransform = crystals.transform.Find("Icon");
        manager.flyCoinsSound = Clink();
        return manager;
    }

    /// <summary>
    /// Registers a factory under a path such as "UI/FlyingCoin", then loads the template back
    /// through that path. The factory captures the sprite and builds the icon without a parent.
    /// </summary>
    static GameObject? IconTemplate(string name, Sprite sprite)
    {
        string path = "UI/" + name;
        Resources.RegisterTemplate(path, () =>
        {
            var rt = UiRect.Create(name, null, new Vector2(IconSize, IconSize));
            var image = rt.gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
            return rt.gameObject;
        });
        return Resources.LoadTemplate(path);
    }

    static ShopMenu Shop(Transform viewRoot)
    {
        var rt = UiRect.Stretch("ShopMenu", viewRoot);
        rt.gameObject.AddComponent<Image>().color = new Color(0.07f, 0.09f, 0.12f, 0.98f);
        var menu = rt.gameObject.AddComponent<ShopMenu>();
        var title = UiRect.Create("Title", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(600, 80), new Vector2(0, -70)).gameObject.AddComponent<Text>();
        title.fontSize = 44;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.white;
        title.raycastTarget = false;
        var localized = title.gameObject.AddComponent<LocalizedLabel>();
        localized.key = "store/title";
        localized.fallback = "Shop";
        var closeRect = UiRect.Create("ShopCloseButton", rt, Vector2.One, Vector2.One, new Vector2(100, 100), new Vector2(-80, -70));
        closeRect.gameObject.AddComponent<Image>().color = new Color(0.22f, 0.26f, 0.32f, 1f);
        var cross = UiRect.Stretch("Label", closeRect).gameObject.AddComponent<Text>();
        cross.text = "X";
        cross.fontSize = 40;
        cross.alignment = TextAnchor.MiddleCenter;
        cross.color = Color.white;
        cross.raycastTarget = false;
        closeRect.gameObject.AddComponent<Button>().onClick.AddListener(menu.GoBack);
        // Hidden last, once the title and the close button are in place.
        rt.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>A gold coin: a disc with a darker rim and an inner ring.</summary>
    static Sprite CoinSprite(int size) => Paint("Coin", size, (d, _, _) =>
        d > 0.48f ? (Color?)null : d > 0.40f ? GoldDark : d > 0.33f && d < 0.36f ? GoldDark : Gold);

    /// <summary>A blue crystal: a diamond with a lighter upper facet.</summary>
    static Sprite CrystalSprite(int size) => Paint("Crystal", size, (_, x, y) =>
    {
        // Equals 1 on the diamond's edge, so its tips lie 0.36 to each side and 0.48 above and
        // below the centre.
        float manhattan = MathF.Abs(x) / 0.36f + MathF.Abs(y) / 0.48f;
        if (manhattan > 1f) return null;
        // On the centre line, y = 0.3 gives 0.625 and is light, while y = 0.4 gives 0.83 and stays
        // blue, which leaves a darker border around the facet.
        return y > 0.08f && manhattan < 0.8f ? BlueLight : Blue;
    });

    /// <summary>A sprite painted per pixel from its distance to the centre and its offset (units of the size, y up).</summary>
    internal static Sprite Paint(string name, int size, Func<float, float, float, Color?> shade)
    {
        // Nothing is cached here: each call makes a new texture and sprite.
        var t = new Texture2D(size, size);
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, so the picture is symmetrical: at size 64, u runs from
                // -0.492 to 0.492.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                // Rows are stored from the bottom up, matching v; a null from shade becomes a
                // fully transparent pixel.
                pixels[y * size + x] = shade(MathF.Sqrt(u * u + v * v), u, v) ?? new Color(0f, 0f, 0f, 0f);
            }
        t.SetPixels(pixels);
        t.Apply();
        var sprite = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    /// <summary>A short bright clink: two high partials that die away fast.</summary>
    static AudioClip Clink()
    {
        const int frequency = 22050;
        // 0.18 seconds at 22050 samples a second gives 3969 samples.
        var samples = new float[(int)(frequency * 0.18f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / frequency;
            // Halves about every 25 ms and is down to roughly 0.6% at the end, so the clip stops
            // without an audible click.
            float fade = MathF.Exp(-t * 28f);
            // The two sines add up to 1.5 at most, so with the factor 0.3 the signal stays within
            // 0.45 and can't clip.
            samples[i] = 0.3f * fade * (MathF.Sin(2f * MathF.PI * 2093f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 3136f * t));
        }
        return AudioClip.FromSamples("FlyCoins", samples, 1, frequency);
    }
}
