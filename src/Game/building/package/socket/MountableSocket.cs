/*
 * Connects a socket to a MountSlot, in one of two modes chosen by useInPlaymode. When it is off,
 * the base class matches snapping points and poses the part, and the slot asks this socket what
 * fits. When it is on, the slot decides what fits and the part is aligned by mount points,
 * ignoring the snapping point's pose. In both modes the slot supplies the busy state and is told
 * when a part snaps or leaves.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>A socket that hands the parts snapped to it over to a mount slot.</summary>
public class MountableSocket : BuildingSocket
{
    public MountSlot? mountSlot;
    public bool useInPlaymode;
    /// <summary>
    /// Remembers each part's Mountable for GetOffset. A missing one is stored as null too, so a
    /// Mountable added later is not noticed there.
    /// </summary>
    [NonSerializedField] public Dictionary<BuildingPart, Mountable?> map = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Set only in this mode: with useInPlaymode on, IsFitting accepts everything, and Snap
        // relies on the slot's own answer instead.
        if (!useInPlaymode && mountSlot != null) mountSlot.IsFitProvider = IsFit;
    }

    bool IsFit(Mountable? mountable)
    {
        if (mountable == null) return false;
        var part = mountable.GetComponent<BuildingPart>();
        return IsFitting(part, false);
    }

    /// <summary>
    /// IsDisabled has no effect on a mountable socket.
    /// </summary>
    public override bool IsEnabled() => true;

    public override bool IsFitting(BuildingPart? buildingPart, bool log) => useInPlaymode || base.IsFitting(buildingPart, log);

    public override bool IsBusy(BuildingPart part) => mountSlot != null && mountSlot.busy;

    public override SnappingPointSettings? GetOffset(BuildingPart? part)
    {
        if (!useInPlaymode) return base.GetOffset(part);
        if (part == null) return null;
        if (!map.TryGetValue(part, out var mountable))
        {
            mountable = part.GetComponent<Mountable>();
            map[part] = mountable;
        }
        // Here the first point only signals acceptance, so the list needs a non-null first entry
        // although Snap never reads its pose in this mode.
        return mountable != null && m_SnappingPoints.Count > 0 ? m_SnappingPoints[0] : null;
    }

    public override bool Snap(BuildingPart? buildingPart, SnappingPointSettings? offsetSettings, Vector3 offsetRotation)
    {
        if (buildingPart == null) return false;
        if (useInPlaymode)
        {
            var mountable = buildingPart.GetComponent<Mountable>();
            if (mountable == null || mountSlot == null || !mountSlot.IsFit(mountable) || mountSlot.mountPoint == null) return false;
            // The part takes the turn, then moves so that its mount point lies on the slot's.
            var part = buildingPart.transform;
            // The turn must come first because it swings the part's mount point. If that point
            // then lies at x = 1 and the slot's at x = 5, the part moves by 4. The offset is taken
            // as a world rotation and replaces the previous one.
            part.rotation = QuaternionUtil.Euler(offsetRotation);
            part.position += mountSlot.mountPoint.position - mountable.mountPoint.position;
        }
        else
        {
            if (!base.Snap(buildingPart, offsetSettings, offsetRotation)) return false;
            // Outside play mode the part is only posed; the slot's selection is left alone.
            if (!Application.isPlaying) return true;
        }
        mountSlot?.SetSelected(true);
        return true;
    }

    protected override void PlaceAt(BuildingPart buildingPart, Vector3 target, Quaternion baseRotation, SnappingPointSettings offsetSettings, Vector3 offsetRotation, Vector3 angles)
    {
        var part = buildingPart.transform;
        // Every call starts again from the unturned pose, so the rotations below do not pile up
        // over repeated snaps.
        part.SetPositionAndRotation(target, baseRotation * QuaternionUtil.Euler(offsetSettings.m_Rotation));
        if (!buildingPart.m_PreviewSettings.m_CanRotateOnSocket) return;
        if (offsetSettings.m_UseLocalPivot)
        {
            part.SetPositionAndRotation(target, baseRotation * QuaternionUtil.Euler(offsetSettings.m_Rotation + offsetRotation));
            return;
        }
        // The part orbits the socket's origin instead of spinning in place: one sitting a unit to
        // the socket's right ends a unit to its left after a Y turn of 180. The turns are applied
        // in the order X, Y, Z, and changing that order changes the result.
        part.RotateAround(transform.position, transform.right, offsetRotation.X);
        part.RotateAround(transform.position, transform.up, offsetRotation.Y);
        part.RotateAround(transform.position, transform.forward, offsetRotation.Z);
    }

    /// <summary>
    /// Only the slot is released; OnUnSnap is not raised here.
    /// </summary>
    public override void Unsnap(BuildingPart buildingPart) => mountSlot?.SetSelected(false);
}
