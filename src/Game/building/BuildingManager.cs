using Engine;

/// <summary>
/// The keeper of the scene's building parts, in its least form until the building package lands: it announces a
/// part about to be destroyed.
/// </summary>
public class BuildingManager : Behaviour
{
    static BuildingManager? cached;

    /// <summary>The manager of the loaded scenes, or none; never creates one.</summary>
    public static BuildingManager? Instance
    {
        get
        {
            if (cached == null) cached = FindFirstObjectByType<BuildingManager>();
            return cached;
        }
    }

    public EngineEvent<BuildingPart> OnPrepareDestroyingBuildingPartEvent = new();
}
