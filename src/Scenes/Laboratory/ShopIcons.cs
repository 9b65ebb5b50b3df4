using System.Numerics;
using Engine;
using Engine.UI;
using Quabo.Scenes.BuildingControls;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// Gives the shop catalogue's items their pictures when the play scene starts: a part item shows its part's
/// catalogue picture, the coin and crystal packs the wallet counters' coin and crystal, the wings and the capacity
/// pictograms of their own. The catalogue names each icon only; an icon with no picture found keeps that name.
/// </summary>
public sealed class ShopIcons : Behaviour
{
    const string PartPrefix = "part:";

    public BuildingManager? manager;
    public Sprite? coin;
    public Sprite? crystal;

    public static ShopIcons AddTo(GameObject host, BuildingManager manager, Sprite coin, Sprite crystal)
    {
        var icons = host.AddComponent<ShopIcons>();
        icons.manager = manager;
        icons.coin = coin;
        icons.crystal = crystal;
        return icons;
    }

    // The part pictures exist only once the scene can draw; taking them here keeps this free of the capture's order.
    protected override void Start()
    {
        if (manager != null) PartIcons.Capture(manager!.m_BuildingPartReferences);
        if (Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath) is { } items) Assign(items.items);
    }

    void Assign(IEnumerable<ShopItemConfig?> items)
    {
        foreach (var item in items)
        {
            if (item is null) continue;
            string name = item.icon?.name ?? "";
            var picture = PictureOf(item, name);
            if (picture == null)
            {
                EngineLog.LogWarning("Shop item " + item.id + " has no picture for its icon \"" + name + "\"; it keeps the plain one", this);
                continue;
            }
            item.icon = picture;
        }
    }

    Sprite? PictureOf(ShopItemConfig item, string name)
    {
        switch (name)
        {
            case "coin": return coin;
            case "crystal": return crystal;
            case "wings": return HudSprites.Wings();
            case "capacity": return HudSprites.Capacity();
        }
        if (!name.StartsWith(PartPrefix, StringComparison.Ordinal)) return null;
        var part = manager != null ? manager!.GetBuildingPartByIdentifier(name[PartPrefix.Length..]) : null;
        if (part == null && item.buildingPartPrefabs.Count > 0) part = item.buildingPartPrefabs[0];
        if (part == null || part!.m_GeneralSettings.m_Thumbnail is not { } texture || !EngineObject.IsAlive(texture)) return null;
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }
}
