using Engine;

namespace Trellmark.Features.Runtime.Buildings.Placer;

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

    /// <summary>The aim settings; the manager reads the aim distance for batching and the area of interest.</summary>
    [Serializable]
    public class RaycastSettings
    {
        public float m_Distance = 10f;
        public float m_MaxDistance;

        public float Distance => m_Distance;
        public float MaxDistance => m_MaxDistance;
        public float GetRaycastDistance => m_MaxDistance != 0f ? m_MaxDistance : m_Distance;
    }

    public BuildMode m_BuildMode = BuildMode.NONE;
    public RaycastSettings m_RaycastSettings = new();

    public RaycastSettings GetRaycastSettings => m_RaycastSettings;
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
