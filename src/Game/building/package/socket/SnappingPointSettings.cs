/*
 * Describes one kind of part a socket accepts, together with its pose there. BuildingSocket asks
 * Matches for each entry in turn, then reads position, rotation and scale from the entry it
 * picked.
 */
using System.Numerics;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>One part a socket accepts, and where and how it sits there.</summary>
[Serializable]
public class SnappingPointSettings
{
    public enum MatchType
    {
        BUILDING_PART_REFERENCE = 0,
        BUILDING_PART_TYPE = 1,
        /// <summary>
        /// Matches no part at all, which switches the entry off without deleting it.
        /// </summary>
        NONE = 2,
    }

    public MatchType m_MatchBy = MatchType.BUILDING_PART_REFERENCE;
    /// <summary>
    /// Only its identifier is compared, so any copy of the same catalogue entry is accepted; null
    /// accepts nothing.
    /// </summary>
    public BuildingPart? m_BuildingPart;
    /// <summary>
    /// Compared exactly, case included: "Wall" does not accept "wall".
    /// </summary>
    public string? m_Type;
    /// <summary>
    /// In the socket's local space, so a socket scaled to 2 places (0, 1, 0) two units away.
    /// </summary>
    public Vector3 m_Position;
    public Vector3 m_Rotation;
    /// <summary>
    /// One on all axes means the scale is inherited from the socket's surroundings, not forced to
    /// one.
    /// </summary>
    public Vector3 m_Scale = Vector3.One;
    /// <summary>
    /// Euler angles despite the name, applied on top of the socket's rotation and before
    /// m_Rotation.
    /// </summary>
    public Vector3 m_RotationAxis;
    public BuildingPart.RotationConstraint m_RotationConstraint = BuildingPart.RotationConstraint.NULL;
    /// <summary>
    /// Read by MountableSocket: true turns the part in place, false swings it around the socket.
    /// </summary>
    public bool m_UseLocalPivot;

    public MatchType MatchBy { get => m_MatchBy; set => m_MatchBy = value; }
    public BuildingPart? BuildingPart { get => m_BuildingPart; set => m_BuildingPart = value; }
    public string? Type { get => m_Type; set => m_Type = value; }
    public Vector3 Position { get => m_Position; set => m_Position = value; }
    public Vector3 Rotation { get => m_Rotation; set => m_Rotation = value; }
    public Vector3 Scale { get => m_Scale; set => m_Scale = value; }
    public Vector3 RotationAxis { get => m_RotationAxis; set => m_RotationAxis = value; }
    public BuildingPart.RotationConstraint RotationConstraint { get => m_RotationConstraint; set => m_RotationConstraint = value; }
    public bool UseLocalPivot { get => m_UseLocalPivot; set => m_UseLocalPivot = value; }

    /// <summary>Whether this point accepts the part: the same catalogue entry, or the same type.</summary>
    internal bool Matches(BuildingPart part) => m_MatchBy switch
    {
        MatchType.BUILDING_PART_REFERENCE => m_BuildingPart != null && m_BuildingPart.m_GeneralSettings.m_Identifier == part.m_GeneralSettings.m_Identifier,
        MatchType.BUILDING_PART_TYPE => string.Equals(m_Type, part.m_GeneralSettings.m_Type, StringComparison.Ordinal),
        _ => false,
    };
}
