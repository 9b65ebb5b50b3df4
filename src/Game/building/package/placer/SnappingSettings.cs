/*
 * Holds the detection type, layers and angle limit for a socket search as plain data, with
 * properties that pass straight through to the fields and check no range.
 */
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Placer;

public partial class BuildingPlacer
{
    public enum DetectionType
    {
        OVERLAP = 0,
        RAYCAST = 1,
    }

    /// <summary>How sockets are found around the aim.</summary>
    [Serializable]
    public class SnappingSettings
    {
        public DetectionType m_Type = DetectionType.OVERLAP;
        /// <summary>
        /// As a bit mask, 256 is 1 &lt;&lt; 8, which selects layer 8 alone.
        /// </summary>
        public LayerMask m_LayerMask = 256;
        public float m_MaxAngle = 20f;

        public DetectionType Type { get => m_Type; set => m_Type = value; }
        public LayerMask LayerMask { get => m_LayerMask; set => m_LayerMask = value; }
        public float MaxAngles { get => m_MaxAngle; set => m_MaxAngle = value; }
    }
}
