/// <summary>A socket that snaps mountable parts into a mount slot, in its least form.</summary>
public class MountableSocket : BuildingSocket
{
    /// <summary>Snapping-point settings for one kind of part.</summary>
    [Serializable]
    public class SnappingPointSettings
    {
        public string m_Type = "";
        public BuildingPart.RotationConstraint m_RotationConstraint = BuildingPart.RotationConstraint.THREE_DIMENSIONS;
    }

    public List<SnappingPointSettings> snappingPoints = new();

    /// <summary>The settings that fit the part, or none.</summary>
    public SnappingPointSettings? GetOffset(BuildingPart? part)
    {
        if (part == null) return null;
        foreach (var s in snappingPoints)
            if (s.m_Type == part.m_GeneralSettings.m_Type) return s;
        return null;
    }
}
