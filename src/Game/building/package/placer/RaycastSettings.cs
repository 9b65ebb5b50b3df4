/*
 * Works out the ray a building placer aims along and the transform its distances are measured
 * from, both chosen by view type. GetRay picks an origin and a direction, then passes them through
 * ZeroSafeRay, so the resulting direction is either unit length or zero. GetCaster makes its own
 * choice and looks at the main camera first, so its transform can differ from the camera that
 * shaped the ray. The properties read and write the serialized fields directly, so either route
 * changes the same settings.
 */
using System.Numerics;
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Placer;

public partial class BuildingPlacer
{
    public enum RaycastType
    {
        FIRST_PERSON_VIEW = 0,
        THIRD_PERSON_VIEW = 1,
        TOP_DOWN_VIEW = 2,
    }

    /// <summary>Where the placer aims from and how far: the aim ray, its layers and its reach.</summary>
    [Serializable]
    public class RaycastSettings
    {
        public Camera? m_Camera;
        public RaycastType m_ViewType = RaycastType.FIRST_PERSON_VIEW;
        public Transform? m_FromTransform;
        public LayerMask m_LayerMask = 1;
        public bool m_Through;
        public Vector3 m_OffsetPosition;
        public float m_Distance = 10f;
        public float m_MaxDistance;
        [NonSerializedField] Transform? _Caster;

        public Camera? Camera { get => m_Camera; set => m_Camera = value; }
        public RaycastType ViewType { get => m_ViewType; set => m_ViewType = value; }
        public Transform? FromTransform { get => m_FromTransform; set => m_FromTransform = value; }
        public LayerMask LayerMask { get => m_LayerMask; set => m_LayerMask = value; }
        public bool Through { get => m_Through; set => m_Through = value; }
        public Vector3 OffsetPosition { get => m_OffsetPosition; set => m_OffsetPosition = value; }
        public float Distance { get => m_Distance; set => m_Distance = value; }
        public float MaxDistance { get => m_MaxDistance; set => m_MaxDistance = value; }
        /// <summary>
        /// A maximum of zero counts as unset: with m_Distance 10 and m_MaxDistance 0 the reach is
        /// 10, while a maximum of 25 replaces the 10 altogether.
        /// </summary>
        public float GetRaycastDistance => m_MaxDistance != 0f ? m_MaxDistance : m_Distance;

        /// <summary>The aim ray of the view type; a zero ray without a camera, so nothing is hit.</summary>
        public virtual Ray GetRay()
        {
            if (m_Camera == null) return default;
            Vector3 origin, direction;
            switch (m_ViewType)
            {
                case RaycastType.FIRST_PERSON_VIEW:
                    // Here the offset is in viewport fractions around the middle, so an X of 0.1
                    // aims from 0.6 across the view.
                    origin = m_Camera.ViewportToWorldPoint(new Vector3(0.5f + m_OffsetPosition.X, 0.5f + m_OffsetPosition.Y, m_OffsetPosition.Z));
                    direction = m_Camera.transform.forward;
                    break;
                case RaycastType.THIRD_PERSON_VIEW:
                    if (m_FromTransform == null) return default;
                    // The offset is turned with the transform, so it keeps its side as the
                    // transform rotates; the direction still comes from the camera.
                    origin = m_FromTransform.position + Vector3.Transform(m_OffsetPosition, m_FromTransform.rotation);
                    direction = m_Camera.transform.forward;
                    break;
                // Covers TOP_DOWN_VIEW and any undefined value; the offset is added to the mouse
                // position, so it is in screen units.
                default:
                    var ray = m_Camera.ScreenPointToRay(new Vector3(Input.mousePosition, 0f) + m_OffsetPosition);
                    origin = ray.origin;
                    direction = ray.direction;
                    break;
            }
            return ZeroSafeRay(origin, direction);
        }

        static Ray ZeroSafeRay(Vector3 origin, Vector3 direction)
        {
            var ray = default(Ray);
            ray.origin = origin;
            // The length is checked before dividing, because a zero direction would otherwise
            // become NaN; (0, 0, 5) comes out as (0, 0, 1).
            float length = direction.Length();
            ray.direction = length < 0.00001f ? Vector3.Zero : direction / length;
            return ray;
        }

        /// <summary>The transform the reach and the socket search are measured from.</summary>
        public virtual Transform? GetCaster
        {
            get
            {
                // Chosen afresh on each read, so a changed view type or main camera takes effect
                // at once; the result may be null.
                if (m_ViewType == RaycastType.THIRD_PERSON_VIEW) _Caster = m_FromTransform;
                else if (Engine.Camera.main is { } main) _Caster = main.transform;
                else _Caster = m_Camera == null ? null : m_Camera.transform;
                return _Caster;
            }
        }
    }
}
