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

    public List<string> m_Properties = new();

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
}
