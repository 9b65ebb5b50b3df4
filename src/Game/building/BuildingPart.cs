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

    /// <summary>The catalogue settings of a part.</summary>
    [Serializable]
    public class GeneralSettings
    {
        /// <summary>The part's name or localisation term; may be empty.</summary>
        public string m_Name = "";
        /// <summary>Telekinesis must not move the part.</summary>
        public bool m_Immovable;
        public string m_Type = "";
        public MaterialType m_MaterialType;
        public OpenType m_OpenType;
        public Texture? m_Thumbnail;
        public string m_Identifier = "";
        public int m_SceneWeight;
        public int m_orderPriority;
        public string m_locKeyPartName = "";
        public string m_locKeySmallDesc = "";
        public List<string> m_Tags = new();
        public string m_AnalyticsBuyKey = "";
    }

    public enum MaterialType { Null = 0, Wood = 1, Brick = 2, Cardboard = 3 }

    public enum OpenType { Null = 0, OpenInStart = 1, Rewarded = 2, Experiment = 3, Store = 4 }

    /// <summary>The part does not count towards the scene capacity.</summary>
    public bool IsZeroWeight;

    public Collider? raycastedCollider;
}
