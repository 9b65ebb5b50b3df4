/*
 * Poses the preview on frames when no socket was chosen. HandleFree rebuilds the rotation from the
 * stored angles, casts the aim ray, and takes the spot from LookPosition on a hit or from
 * GetLookDistance on a miss. CalculateOffset then shifts a tilted model along its own axes, so the
 * rotation has to be written before the position. The pass also leaves m_PreviewIsLerping and the
 * hit collider behind for the placing check and the placing call.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Placer;

public partial class BuildingPlacer
{
    /// <summary>Moves the preview to the aimed point (or ahead over the ground when the aim misses).</summary>
    public void HandleFree()
    {
        var preview = m_CurrentPreview;
        if (preview == null) return;
        var settings = preview.m_PreviewSettings;
        var part = preview.transform;

        // Leaving a socket raises the event on the frame of the change alone, because the
        // reference is null from then on.
        if (preview.AttachedBuildingSocket != null)
        {
            preview.AttachedBuildingSocket = null;
            OnBuildingPartSocketEvent.Invoke(preview);
        }

        var rotation = QuaternionUtil.Euler(m_CurrentPreviewRotation);
        if (settings.m_LockRotation)
        {
            var templateRotation = m_SelectedBuildingPart != null ? m_SelectedBuildingPart.transform.localRotation : Quaternion.Identity;
            // The right-hand factor turns first: the stored turn, then the template's own
            // rotation, then the caster's yaw, so a locked part keeps its side towards the caster
            // as the caster turns.
            rotation = CasterYaw() * templateRotation * rotation;
        }
        part.rotation = rotation;
        part.localScale = m_CurrentPreviewDefaultScale;

        var ray = m_RaycastSettings.GetRay();
        if (Physics.Raycast(ray.origin, ray.direction, out var hit, m_RaycastSettings.GetRaycastDistance, m_RaycastSettings.m_LayerMask, QueryTriggerInteraction.Ignore))
        {
            var look = GetLookPosition(hit);
            preview.raycastedCollider = hit.collider;
            // Measured before the move, so it tells how far the preview lagged when the frame
            // began. CheckPlacingCondition refuses a smoothly moving preview while this is set.
            m_PreviewIsLerping = Vector3.Distance(part.position, look) > 0.1f;
            // The smooth time works as a rate: 10 with a frame of 0.02 s gives 0.2, a fifth of the
            // remaining way. The clamp keeps a long frame from overshooting.
            float t = Math.Clamp(settings.m_MovementSmoothTime * Time.deltaTime, 0f, 1f);
            if (settings.m_CanMovingIfPlaceable)
            {
                part.position = settings.m_SmoothMovement ? Vector3.Lerp(part.position, look, t) : look;
                // A refused spot puts the preview back where it last could stand.
                if (!CheckPlacingCondition(true, out _)) part.position = m_LastAllowedPosition;
            }
            else if (settings.m_SmoothMovement) part.position = Vector3.Lerp(part.position, look, t);
            else part.position = look + CalculateOffset(preview);

            if (settings.m_RotateAccordingAngle) part.rotation = GetRotationBasedOnAxis(settings.m_RotateAccordingAxis, hit.normal) * rotation;
            // Clamped last, so the limits hold for the final rotation, surface turn included.
            if (settings.m_ClampRotation) part.eulerAngles = Vector3.Clamp(part.eulerAngles, settings.m_ClampMinRotation, settings.m_ClampMaxRotation);
            return;
        }

        var lookPoint = GetLookDistance();
        m_PreviewIsLerping = Vector3.Distance(part.position, lookPoint) > 0.1f;
        part.position = lookPoint + settings.m_OffsetPosition;
        part.position += CalculateOffset(preview);
        // The grid position is taken from lookPoint itself, so it replaces both offsets added
        // above.
        if (settings.m_UseGridSnapping) part.position = MathExtension.Grid(settings.m_MovementGridSize, lookPoint);
        preview.raycastedCollider = null;
    }

    /// <summary>The spot the preview takes for an aim hit: offset and clamped, or on the grid.</summary>
    public Vector3 GetLookPosition(RaycastHit hit)
    {
        var preview = m_CurrentPreview;
        if (preview == null) return hit.point;
        return LookPosition(preview.m_PreviewSettings, hit.point, hit.normal);
    }

    internal static Vector3 LookPosition(BuildingPart.PreviewSettings settings, Vector3 point, Vector3 normal)
    {
        if (settings.m_UseGridSnapping)
        {
            // Half a unit along the normal moves the point off the surface before snapping; the
            // grid size must not be zero, as it divides. With g = 1, h = 0.5 and a floor hit at
            // (2.3, 1.2, 4.6), X gives 2, Z gives 5, and Y gives floor(1.7 / 0.5) = 3 steps, so
            // 1.5.
            float g = settings.m_MovementGridSize;
            float h = settings.m_MovementGridOffset == 0f ? 0.5f : settings.m_MovementGridOffset;
            return new Vector3(
                g * MathF.Round((point.X + 0.5f * normal.X) / g, MidpointRounding.ToEven),
                h * MathF.Floor((point.Y + 0.5f * normal.Y) / h),
                g * MathF.Round((point.Z + 0.5f * normal.Z) / g, MidpointRounding.ToEven));
        }
        var position = point + settings.m_OffsetPosition;
        if (settings.m_ClampPosition) position = MathExtension.Clamp(position, settings.m_ClampMinPosition, settings.m_ClampMaxPosition);
        return position;
    }

    /// <summary>The point ahead of the caster at the aim distance, brought down to (or held over) the ground.</summary>
    public Vector3 GetLookDistance()
    {
        var preview = m_CurrentPreview;
        if (preview == null) return Vector3.Zero;
        var settings = preview.m_PreviewSettings;
        Transform? origin = settings.m_PreviewElevationHeight == 0f ? m_RaycastSettings.GetCaster
            : m_RaycastSettings.m_Camera == null ? null : m_RaycastSettings.m_Camera.transform;
        if (origin == null) return preview.transform.position;

        var ahead = origin.position + origin.forward * m_RaycastSettings.GetRaycastDistance;
        // The ray goes down from just above the preview's present place, not from the point ahead.
        // The 0.3 lift lets it meet ground the preview is resting on.
        bool grounded = Physics.Raycast(preview.transform.position + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out var ground,
            float.PositiveInfinity, m_RaycastSettings.m_LayerMask, QueryTriggerInteraction.Ignore);
        float y;
        if (!settings.m_PreviewElevation) y = grounded ? ground.point.Y : ahead.Y;
        else
        {
            var caster = m_RaycastSettings.GetCaster;
            float g = grounded ? ground.point.Y : caster != null ? caster.position.Y : 0f;
            float height = settings.m_PreviewElevationHeight;
            // The upper limit counts from the ground, the lower one from world zero. With ground
            // at 2 and height 3, an aim at 9 gives 5 and an aim at −7 gives −3.
            y = MathF.Max(MathF.Min(ahead.Y, g + height), -height);
        }
        return new Vector3(ahead.X, y, ahead.Z);
    }

    /// <summary>Keeps a turned preview's model where an unturned one would stand, in 45° steps.</summary>
    public Vector3 CalculateOffset(BuildingPart buildingPart)
    {
        var preview = m_CurrentPreview;
        if (preview == null) return Vector3.Zero;
        var e = preview.m_ModelSettings.m_ModelBounds.extents;
        var angles = preview.transform.eulerAngles;
        var t = preview.transform;
        // For extents (1, 2, 0.5) and a 90° turn about Z this is up × −2 plus right × 1. Up then
        // points along −X and right along +Y, so the shift is (2, 1, 0): a model that stood on its
        // pivot is centred again and rests on the ground.
        return t.up * CalculateVerticalOffset(angles.X, angles.Z, e) + t.right * CalculateHorizontalOffset(angles.X, angles.Z, e)
            + t.forward * CalculateDepthOffset(angles.X, e);
    }

    public float CalculateVerticalOffset(float xAngle, float zAngle) => CalculateVerticalOffset(xAngle, zAngle, PreviewExtents());
    public float CalculateHorizontalOffset(float xAngle, float zAngle) => CalculateHorizontalOffset(xAngle, zAngle, PreviewExtents());
    public float CalculateDepthOffset(float xAngle) => CalculateDepthOffset(xAngle, PreviewExtents());

    /// <summary>
    /// Without a preview the extents are zero, so the public overloads above return 0.
    /// </summary>
    Vector3 PreviewExtents() => m_CurrentPreview == null ? Vector3.Zero : m_CurrentPreview.m_ModelSettings.m_ModelBounds.extents;

    /// <summary>
    /// Halves go to the even step: 22.5 gives 0 and 67.5 gives 90. An angle of 350 gives 360, which
    /// the tables below treat like 0; they list no negative steps, so they expect angles from 0 to
    /// 360.
    /// </summary>
    static int Step45(float angle) => (int)MathF.Round(angle / 45f, MidpointRounding.ToEven) * 45;

    internal static float CalculateVerticalOffset(float xAngle, float zAngle, Vector3 e)
    {
        int x = Step45(xAngle);
        // A quarter turn about X decides alone; the Z angle counts for the other X steps.
        if (x is 90 or 270) return -e.Y;
        return Step45(zAngle) switch
        {
            90 or 270 => -e.Y,
            135 or 180 or 225 => -2f * e.Y,
            _ => 0f,
        };
    }

    internal static float CalculateHorizontalOffset(float xAngle, float zAngle, Vector3 e) => Step45(zAngle) switch
    {
        45 or 90 or 135 => e.X,
        225 or 270 or 315 => -e.X,
        _ => 0f,
    };

    /// <summary>
    /// Unlike the horizontal table this one is not symmetric: with a half depth of 0.5, a step of
    /// 90 gives −0.5, 180 gives −1 and 270 gives 0.5.
    /// </summary>
    internal static float CalculateDepthOffset(float xAngle, Vector3 e) => Step45(xAngle) switch
    {
        45 or 90 => -e.Z,
        135 or 180 or 225 => -2f * e.Z,
        270 or 315 => e.Z,
        _ => 0f,
    };

    /// <summary>The turn that lines the preview up with the hit surface along the chosen axis.</summary>
    public Quaternion GetRotationBasedOnAxis(BuildingPart.AxisType axisType, Vector3 hitNormal) => axisType switch
    {
        BuildingPart.AxisType.Forward => QuaternionUtil.LookRotation(hitNormal),
        BuildingPart.AxisType.Backward => QuaternionUtil.LookRotation(-hitNormal),
        BuildingPart.AxisType.Left => QuaternionUtil.LookRotation(-hitNormal, Vector3.UnitY),
        BuildingPart.AxisType.Right => QuaternionUtil.LookRotation(hitNormal, Vector3.UnitY),
        BuildingPart.AxisType.Up => QuaternionUtil.LookRotation(Vector3.UnitY, hitNormal),
        BuildingPart.AxisType.Down => QuaternionUtil.LookRotation(-Vector3.UnitY, hitNormal),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Writes the transform but not the stored angles, so the next HandleFree replaces it. A turn
    /// that should last belongs in m_CurrentPreviewRotation.
    /// </summary>
    public void SetPreviewRotation(Quaternion rotation)
    {
        if (m_CurrentPreview != null) m_CurrentPreview.transform.rotation = rotation;
    }

    public void SetPreviewRotation(Vector3 euler)
    {
        if (m_CurrentPreview != null) m_CurrentPreview.transform.rotation = QuaternionUtil.Euler(euler);
    }
}
