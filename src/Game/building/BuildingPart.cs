using Engine;

/// <summary>
/// The component of every placeable building part, in its least form until the building package
/// lands: the placement state and the catalogue settings.
/// </summary>
public class BuildingPart : Behaviour
{
    public enum StateType
    {
        NONE = 0,
        PREVIEW = 1,
        DESTROY = 2,
        EDIT = 3,
        PLACED = 4,
        QUEUE = 5,
    }

    public StateType m_State;

    public GeneralSettings m_GeneralSettings = new();

    /// <summary>Telekinesis holds the part.</summary>
    public bool isBeingTelekinesised;

    /// <summary>Marks the part as held at a distance: no gravity, no turning.</summary>
    public void StartTelekinesis()
    {
        isBeingTelekinesised = true;
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            EngineLog.Log("No rigidbody " + this, this);
            return;
        }
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
    }

    public void EndTelekinesis()
    {
        isBeingTelekinesised = false;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.None;
    }

    /// <summary>The catalogue settings of a part.</summary>
    [Serializable]
    public class GeneralSettings
    {
        /// <summary>The part's name or localisation term; may be empty.</summary>
        public string m_Name = "";
        /// <summary>Telekinesis must not move the part.</summary>
        public bool m_Immovable;
        public string m_Type = "";
    }

    public enum RotationConstraint
    {
        NULL = 0,
        THREE_DIMENSIONS = 1,
        AROUND_Y_45 = 2,
        AROUND_Y_90 = 3,
        AROUND_Y_180 = 4,
        AROUND_X_45 = 5,
        AROUND_X_90 = 6,
        AROUND_X_180 = 7,
        AROUND_Z_45 = 8,
        AROUND_Z_90 = 9,
        AROUND_Z_180 = 10,
    }

    public PreviewSettings m_PreviewSettings = new();

    /// <summary>How the part's preview may be turned.</summary>
    [Serializable]
    public class PreviewSettings
    {
        public RotationConstraint m_RotationConstraint = RotationConstraint.THREE_DIMENSIONS;
    }

    /// <summary>The socket the preview is snapped to, or none.</summary>
    public BuildingSocket? AttachedBuildingSocket;

    BasicsCondition? basicsCondition;
    bool basicsLooked;

    /// <summary>The part's basics condition, looked up once.</summary>
    public BasicsCondition? TryGetBasicsCondition
    {
        get
        {
            if (!basicsLooked)
            {
                basicsCondition = GetComponent<BasicsCondition>();
                basicsLooked = true;
            }
            return basicsCondition;
        }
    }

    /// <summary>Until the conditions land a part refuses placing only with this reason set.</summary>
    public string placingRefusal = "";

    /// <summary>True when every condition allows placing; otherwise the first refusal's key.</summary>
    public virtual bool CheckPlacingCondition(out string reason)
    {
        reason = placingRefusal;
        if (TryGetBasicsCondition is { m_RequireSocket: true } && AttachedBuildingSocket == null)
        {
            if (string.IsNullOrEmpty(reason)) reason = "ui/warning_build_error_4";
            return false;
        }
        return string.IsNullOrEmpty(placingRefusal);
    }

    /// <summary>True when every condition allows destroying (a part of a running experiment refuses).</summary>
    public virtual bool CheckDestroyCondition()
    {
        var basics = TryGetBasicsCondition;
        return basics == null || basics.m_CanDestroying;
    }
}
