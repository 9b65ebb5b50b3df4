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

    /// <summary>
    /// Destroys a part so that the registry and the scene's capacity hear of it; until the building package
    /// lands it announces the part, logs it and removes its object.
    /// </summary>
    public void DestroyBuildingPart(BuildingPart part)
    {
        OnPrepareDestroyingBuildingPartEvent.Invoke(part);
        EngineLog.Log("Destroy building part " + part.gameObject.name, this);
        Destroy(part.gameObject);
    }
}
