/*
 * Gives on-screen buttons methods that act on the placer when called, with no polling of input.
 * Each goes through BuildingPlacer.Instance rather than the inherited m_Placer, and does nothing
 * while that is null.
 */
namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>Placer calls for on-screen buttons to bind to.</summary>
public class MobileInputHandler : BaseInputHandler
{
    public void HandleBuildModes()
    {
        var placer = BuildingPlacer.Instance;
        if (placer == null) return;
        // In NONE no case matches, so the button has no effect.
        switch (placer.GetBuildMode)
        {
            case BuildingPlacer.BuildMode.PLACE: placer.PlacingBuildingPart(); break;
            case BuildingPlacer.BuildMode.DESTROY: placer.DestroyBuildingPart(); break;
            case BuildingPlacer.BuildMode.EDIT: placer.EditingBuildingPart(); break;
        }
    }

    public void RotatePreview() => BuildingPlacer.Instance?.RotatePreview(BuildingPlacer.Instance.m_rotateAxisY, false);

    public void CancelBuildMode() => BuildingPlacer.Instance?.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
}
