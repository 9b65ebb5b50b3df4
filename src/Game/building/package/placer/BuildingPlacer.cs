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

    // Stand-ins for the placer's actions until the building package's placer replaces this class.
    public BuildMode m_LastBuildMode = BuildMode.NONE;
    BuildingPart? selectedBuildingPart;

    public BuildingPart? GetSelectedBuildingPart => selectedBuildingPart;

    public void SelectBuildingPart(BuildingPart? part)
    {
        if (part == null) return;
        var manager = BuildingManager.Instance;
        selectedBuildingPart = manager != null ? manager!.GetBuildingPartByIdentifier(part!.m_GeneralSettings.m_Identifier) ?? part : part;
    }

    public void ChangeBuildMode(BuildMode mode, bool clearPreview)
    {
        if (clearPreview) CancelPreview();
        m_LastBuildMode = m_BuildMode;
        ChangeMode(mode);
    }

    public void CancelPreview() => SetCurrentPreview(null);

    public bool CheckPlacingCondition(bool checkAllowance, out string reason)
    {
        reason = "";
        var preview = GetCurrentPreview;
        if (checkAllowance && (!(Keldra.Core.PermisionsManager.Instance?.IsActionAllowed("PlaceBuildingPart", preview) ?? true)
                               || _Game.Scripts.SceneWeight.SceneWeightManager.Instance?.HasFreeSpace(preview) != true))
        {
            reason = "нет свободного места";
            return false;
        }
        if (preview == null)
        {
            reason = "не выбран объект";
            return false;
        }
        return true;
    }

    public bool CheckDestroyCondition() => HasPreview();

    public bool CheckEditingCondition() => HasPreview();

    public virtual bool PlacingBuildingPart()
    {
        var preview = GetCurrentPreview;
        var manager = BuildingManager.Instance;
        if (preview == null || manager == null || selectedBuildingPart == null || !CheckPlacingCondition(true, out _)) return false;
        var t = preview!.transform;
        manager!.PlaceBuildingPart(selectedBuildingPart!, t.position, t.eulerAngles, t.localScale, true, null, false);
        return true;
    }

    public virtual bool DestroyBuildingPart()
    {
        var preview = GetCurrentPreview;
        if (preview == null || !CheckDestroyCondition()) return false;
        BuildingManager.Instance?.DestroyBuildingPart(preview!);
        SetCurrentPreview(null);
        return true;
    }

    public virtual bool EditingBuildingPart()
    {
        var preview = GetCurrentPreview;
        if (preview == null || !CheckEditingCondition()) return false;
        BuildingManager.Instance?.OnBuildingPartStartEditing.Invoke(preview!);
        editing = preview;
        ChangeBuildMode(BuildMode.PLACE, false);
        return true;
    }

    BuildingPart? editing;

    public void ApplyEditing()
    {
        if (editing == null) return;
        BuildingManager.Instance?.OnCancelEditingPartEvent.Invoke(editing!);
        editing = null;
        SetCurrentPreview(null);
    }

    public void CancelEditing()
    {
        if (editing == null) return;
        BuildingManager.Instance?.OnCancelEditingPartEvent.Invoke(editing!);
        editing = null;
        ChangeBuildMode(BuildMode.NONE, false);
        SetCurrentPreview(null);
    }

    public int rotations;
    public void RotatePreviewX(bool reverse) => rotations++;
    public void RotatePreviewY(bool reverse) => rotations++;
    public void RotatePreviewZ(bool reverse) => rotations++;
    public void RotatePreviewX_90(bool reverse) => rotations++;
    public void RotatePreviewX_180(bool reverse) => rotations++;
    public void RotatePreviewY_90(bool reverse) => rotations++;
    public void RotatePreviewY_180(bool reverse) => rotations++;
    public void RotatePreviewZ_90(bool reverse) => rotations++;
    public void RotatePreviewZ_180(bool reverse) => rotations++;
}
