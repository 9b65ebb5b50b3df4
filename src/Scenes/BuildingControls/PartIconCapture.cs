using Engine;

namespace Quabo.Scenes.BuildingControls;

/// <summary>
/// Takes the catalogue's pictures when the play scene starts: during the scene's build nothing is drawable yet.
/// The building menu fills its catalogue later, at the scene start-up's initialisation.
/// </summary>
public sealed class PartIconCapture : Behaviour
{
    public BuildingManager? manager;

    protected override void Start()
    {
        if (manager != null) PartIcons.Capture(manager!.m_BuildingPartReferences);
    }
}
