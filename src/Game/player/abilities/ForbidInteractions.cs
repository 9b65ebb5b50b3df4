/*
 * Claims cars as a target while the building menu is in its Assistants mode. The menu's mode event
 * only moves _priority; CanUse and InteractWith accept a car in any mode, so the ranking alone
 * decides whether this ability gets in the way.
 */
using Engine;
using Keldra.Interactions;

/// <summary>In team mode, takes presses on cars away from every ability of lower priority.</summary>
public class ForbidInteractions : InteractAbility
{
    public BuildingMenu? buildingMenu;

    protected override void Awake()
    {
        base.Awake();
        buildingMenu = FindFirstObjectByType<BuildingMenu>();
        if (buildingMenu == null) return;
        buildingMenu.onModeChanged.AddListener(OnModeChanged);
        OnModeChanged(buildingMenu.CurrentMode);
    }

    protected override void OnDestroy()
    {
        if (buildingMenu != null) buildingMenu.onModeChanged.RemoveListener(OnModeChanged);
    }

    /// <summary>
    /// 11 is one above the 10 that BuildAbility takes in a build mode.
    /// </summary>
    void OnModeChanged(BuildingMenu.Mode mode) => _priority = mode == BuildingMenu.Mode.Assistants ? 11 : -100;

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "";
        return interf is Car;
    }

    /// <summary>
    /// Returning true reports the press as handled although nothing is done, and onDone is not
    /// called.
    /// </summary>
    public override bool InteractWith(IInteractable? interf, Action? onDone) => interf is Car;
}
