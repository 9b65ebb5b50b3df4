using Keldra.Interactions;

/// <summary>Confirms the building action of the current mode at once; out of play and team mode only.</summary>
public class ValidateBuildAbility : InteractAbility
{
    public BuildingMenu? buildingMenu;

    protected override Type? typeOfInterface => null;

    BuildingMenu? Menu => buildingMenu != null ? buildingMenu : BuildingMenu.Instance;

    static bool Excluded(BuildingMenu? menu) => menu == null || menu.CurrentMode is BuildingMenu.Mode.Playmode or BuildingMenu.Mode.Assistants;

    protected override int GetPriority() => Excluded(Menu) ? -100 : base.GetPriority();

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "Wrong mode";
        return !Excluded(Menu);
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        Menu?.Validate();
        return true;
    }
}
