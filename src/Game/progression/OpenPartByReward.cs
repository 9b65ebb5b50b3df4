/// <summary>Unlocks a part for a rewarded advert.</summary>
public sealed class OpenPartByReward : OpenNewPartMenu
{
    public AdButton? adButton;

    protected override string HowKey => "ui/unlock_by_reward";
    protected override string HowFallback => "Watch an advert to unlock";

    public override void Initialize()
    {
        base.Initialize();
        // Only an earned reward unlocks; the advert button raises its click for nothing else.
        adButton?.onClick.AddListener(Unlock);
    }

    public override void SetBuildingPart(BuildingPart buildingPart, ShopItemConfig? shopItemConfig, string analyticsBuyKey)
    {
        base.SetBuildingPart(buildingPart, shopItemConfig, analyticsBuyKey);
        if (adButton != null) adButton!.placement = "rew_locked_object_panel/" + BuildingPartsManager.AnalyticsName(buildingPart);
    }
}
