using Engine;

/// <summary>
/// The placer of building parts, in its least form until the building package lands: the build mode, the current
/// preview and their change events.
/// </summary>
public class BuildingPlacer : Behaviour
{
    public enum BuildMode
    {
        NONE = 0,
        PLACE = 1,
        DESTROY = 2,
        EDIT = 3,
        FAST = 4,
    }

    static BuildingPlacer? cached;

    /// <summary>The placer of the loaded scenes, or none; never creates one.</summary>
    public static BuildingPlacer? Instance
    {
        get
        {
            if (cached == null) cached = FindFirstObjectByType<BuildingPlacer>();
            return cached;
        }
    }

    public BuildMode m_BuildMode = BuildMode.NONE;
    BuildingPart? currentPreview;

    public EngineEvent<BuildMode> OnChangedBuildModeEvent = new();
    public EngineEvent<BuildingPart?> OnChangedCurrentPreviewEvent = new();

    public bool HasPreview() => currentPreview != null;

    public BuildingPart? GetCurrentPreview => currentPreview == null ? null : currentPreview;

    /// <summary>Stores the mode and raises the mode event, also when the mode is unchanged.</summary>
    public void ChangeMode(BuildMode mode)
    {
        m_BuildMode = mode;
        OnChangedBuildModeEvent.Invoke(mode);
    }

    /// <summary>Raises the preview event when the preview really changes.</summary>
    public void SetCurrentPreview(BuildingPart? part)
    {
        if (ReferenceEquals(currentPreview, part)) return;
        currentPreview = part;
        OnChangedCurrentPreviewEvent.Invoke(part);
    }
}
