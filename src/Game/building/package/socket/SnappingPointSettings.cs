using System.Numerics;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>Where and how one accepted part sits on a socket.</summary>
[Serializable]
public class SnappingPointSettings
{
    public enum MatchType
    {
        BUILDING_PART_REFERENCE = 0,
        BUILDING_PART_TYPE = 1,
        NONE = 2,
    }

    public MatchType m_MatchBy = MatchType.BUILDING_PART_REFERENCE;
    public BuildingPart? m_BuildingPart;
    public string? m_Type;
    public Vector3 m_Position;
    public Vector3 m_Rotation;
    public Vector3 m_Scale = Vector3.One;
    public Vector3 m_RotationAxis;
    public BuildingPart.RotationConstraint m_RotationConstraint = BuildingPart.RotationConstraint.NULL;
    public bool m_UseLocalPivot;

    public MatchType MatchBy => m_MatchBy;
    public BuildingPart? BuildingPart => m_BuildingPart;
    public string? Type => m_Type;
    public Vector3 Position => m_Position;
    public Vector3 Rotation => m_Rotation;
    public Vector3 Scale => m_Scale;
    public Vector3 RotationAxis => m_RotationAxis;
    public BuildingPart.RotationConstraint RotationConstraint => m_RotationConstraint;
    public bool UseLocalPivot => m_UseLocalPivot;
}
