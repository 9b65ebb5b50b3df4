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

    /// <summary>Raised when the preview snaps into another socket or leaves one.</summary>
    public EngineEvent<BuildingPart> OnBuildingPartSocketEvent = new();

    /// <summary>The placer's own edit and destroy checks, settable until the building package lands.</summary>
    public bool canEdit = true, canDestroyPreview = true;

    /// <summary>
    /// The placing check: with <paramref name="checkPermissionAndCapacity"/> first the gate and the scene's capacity,
    /// then the placer's own refusals, then the part's own conditions. The reason is empty on success.
    /// </summary>
    public bool CheckPlacingCondition(bool checkPermissionAndCapacity, out string reason)
    {
        reason = "";
        var preview = GetCurrentPreview;
        if (checkPermissionAndCapacity)
        {
            bool allowed = Keldra.Core.PermisionsManager.Instance?.IsActionAllowed("PlaceBuildingPart", preview) ?? true;
            if (!allowed || SceneWeightManager.Instance?.HasFreeSpace(preview) != true)
            {
                reason = "нет свободного места";
                return false;
            }
        }
        if (preview == null) return false;
        return preview.CheckPlacingCondition(out reason);
    }

    public bool CanPlacing => CheckPlacingCondition(true, out _);
    public bool CanEditing => HasPreview() && canEdit;
    public bool CanDestroy => HasPreview() && canDestroyPreview && GetCurrentPreview!.CheckDestroyCondition();

    /// <summary>Snaps the preview into a socket, or frees it with none.</summary>
    public void SetPreviewSocket(BuildingSocket? socket)
    {
        var preview = GetCurrentPreview;
        if (preview == null || ReferenceEquals(preview.AttachedBuildingSocket, socket)) return;
        preview.AttachedBuildingSocket = socket;
        OnBuildingPartSocketEvent.Invoke(preview);
    }
}
