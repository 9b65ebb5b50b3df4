using _Game.Scripts.SceneWeight;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Game.Tests.Building.Menu;

/// <summary>
/// A small building scene made in code: the item-state service over a two-level capacity item (10 then 20),
/// the shop, a building manager with a few templates, the parts manager, the capacity, a placer and the menu
/// with button templates and two categories. Built lazily so a test can change the templates first.
/// </summary>
public sealed class BuildingWorld
{
    public readonly ServiceLocator Locator;
    public readonly ItemStatus Items;
    public readonly ShopManager Shop;
    public readonly BuildingManager Manager;
    public readonly ShopItemConfig CapacityItem;
    public readonly ShopItemsDatabase Table;
    public BuildingPartsManager Parts = null!;
    public SceneWeightManager Capacity = null!;
    public BuildingPlacer Placer = null!;
    public BuildingMenu Menu = null!;
    readonly GameObject templates;

    public BuildingWorld(params int[] capacityLevels)
    {
        Locator = ServiceLocator.Instance!;
        CapacityItem = new ShopItemConfig { id = "Capacity", hasLevelProgression = true, itemType = ItemType.CurrencyBased };
        int level = 1;
        foreach (var value in capacityLevels.Length > 0 ? capacityLevels : new[] { 10, 20 })
            CapacityItem.levelProgression.Add(new LevelProgressionData { level = level++, value = value, cost = value * 10 });
        Table = new ShopItemsDatabase();
        Table.items.Add(CapacityItem);
        Items = new GameObject("ItemStatus").AddComponent<ItemStatus>();
        Items.itemsDatabase = Table;
        Items.Init();
        Shop = new GameObject("ShopManager").AddComponent<ShopManager>();
        Shop.Init();
        templates = new GameObject("Templates");
        templates.SetActive(false);
        Manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
    }

    public BuildingPart AddTemplate(string id, int weight, BuildingPart.OpenType open = BuildingPart.OpenType.OpenInStart, string type = "Furniture", params string[] tags)
    {
        var go = new GameObject(id);
        go.transform.SetParent(templates.transform, false);
        var part = go.AddComponent<BuildingPart>();
        var s = part.m_GeneralSettings;
        s.m_Identifier = id;
        s.m_Name = id;
        s.m_SceneWeight = weight;
        s.m_OpenType = open;
        s.m_Type = type;
        s.m_Tags.AddRange(tags);
        Manager.m_BuildingPartReferences.Add(part);
        return part;
    }

    /// <summary>Makes the managers that read the templates, and initialises them in the scene start-up's order.</summary>
    public BuildingWorld Start(bool initMenu = true)
    {
        Parts = BuildingPartsManager.Instance!;
        Capacity = new GameObject("SceneWeightManager").AddComponent<SceneWeightManager>();
        Capacity.weightItemConfig = CapacityItem;
        Shop.weightItemConfig = CapacityItem;
        // Items a test added to the catalogue after the service started join it now.
        Items.InitializeStatuses();
        var eye = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        Placer = eye.AddComponent<BuildingPlacer>();
        Menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var panel = UiRect.Create("Opened", canvas.transform, default, default, new System.Numerics.Vector2(400, 400), default);
        Menu.openedPanel = panel.transform;
        Menu.buttonTemplate = ButtonTemplate("OpenTemplate", panel.transform);
        Menu.closedTemplate = ButtonTemplate("ClosedTemplate", panel.transform);
        var empty = new GameObject("Empty");
        empty.AddComponent<RectTransform>();
        empty.transform.SetParent(panel.transform, false);
        empty.SetActive(false);
        Menu.emptyTemplate = empty;
        Menu.categories.Add(new BuildingMenu.Category { categoryName = "ui/category_all", analyticsKey = "all" });
        Menu.categories.Add(new BuildingMenu.Category { categoryName = "ui/category_furniture", analyticsKey = "furniture", filters = { "Furniture" } });
        Capacity.buildingMenu = Menu;
        Capacity.Init();
        if (initMenu) Menu.Init();
        return this;
    }

    static BuildMenuButton ButtonTemplate(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        var button = go.AddComponent<BuildMenuButton>();
        var badge = new GameObject("Notify");
        badge.transform.SetParent(go.transform, false);
        button.notifyIcon = badge;
        foreach (var lockName in new[] { "Reward", "Shop", "Experiment" })
        {
            var mark = new GameObject(lockName);
            mark.transform.SetParent(go.transform, false);
            mark.SetActive(false);
            if (lockName == "Reward") button.openByReward = mark;
            else if (lockName == "Shop") button.openByShop = mark;
            else button.openByExperiment = mark;
        }
        go.SetActive(false);
        return button;
    }

    /// <summary>A placed part made by the manager, as the placer would make it.</summary>
    public BuildingPart Place(BuildingPart template, bool zeroWeight = false)
        => Manager.PlaceBuildingPart(template, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, false, null, zeroWeight)!;

    /// <summary>Stops the placer's own per-frame aiming, so a preview handed to it stays across frames.</summary>
    public void HoldAim()
    {
        Placer.enabled = false;
    }

    /// <summary>Gives the placer a preview of the template, standing where the aim is.</summary>
    public BuildingPart Preview(BuildingPart template)
    {
        var go = EngineObject.Instantiate(template.gameObject);
        go.SetActive(true);
        var preview = go.GetComponent<BuildingPart>()!;
        preview.m_State = BuildingPart.StateType.PREVIEW;
        Placer.SetCurrentPreview(preview);
        return preview;
    }
}
