/*
 * Toggles a set of pieces between two poses from one flag. Start computes the rotations, aims the
 * pieces by the authored flag and places them there at once; after that a use flips the flag
 * through Switch, Apply aims the pieces anew and Update eases them over the next frames. The flag
 * is therefore ahead of the pose while a piece moves, and a use in mid-swing turns it back from
 * where it is.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>A two-state lid, hatch or cabinet front: each use toggles it between its closed and open poses.</summary>
public class Opener : Interactable
{
    /// <summary>One moving piece with its two poses and, at run time, where it is heading.</summary>
    public class Data
    {
        public Quaternion targetQuat = Quaternion.Identity;
        public Vector3 targetPos;
        public Transform? _pivot;
        public Vector3 closedRot, openedRot;
        /// <summary>
        /// Position is driven as well as rotation, so a piece that only turns still needs its real
        /// local position in both; left at zero it is moved to its parent's origin.
        /// </summary>
        public Vector3 closedPos, openedPos;

        public Transform? Pivot => _pivot;
        public Quaternion ClosedQuat { get; private set; } = Quaternion.Identity;
        public Quaternion OpenedQuat { get; private set; } = Quaternion.Identity;

        public void ComputeQuaternions()
        {
            ClosedQuat = QuaternionUtil.Euler(closedRot);
            OpenedQuat = QuaternionUtil.Euler(openedRot);
        }

        public void SetTargets(bool opened)
        {
            targetQuat = opened ? OpenedQuat : ClosedQuat;
            targetPos = opened ? openedPos : closedPos;
        }
    }

    public Data[] doors = Array.Empty<Data>();
    public float movementSpeed = 10f;
    public bool opened;
    public string openKey = "item_open";
    public string closeKey = "item_close";

    /// <summary>
    /// Names what the next use will do, not the present state.
    /// </summary>
    public override string interfaceName => opened ? closeKey : openKey;

    protected override void Start()
    {
        base.Start();
        foreach (var piece in doors) piece.ComputeQuaternions();
        Apply();
        foreach (var piece in doors)
        {
            if (piece._pivot == null) continue;
            piece._pivot.localRotation = piece.targetQuat;
            piece._pivot.localPosition = piece.targetPos;
        }
    }

    protected override void Update()
    {
        float factor = Math.Clamp(movementSpeed * Time.deltaTime, 0f, 1f);
        foreach (var piece in doors)
        {
            var pivot = piece._pivot;
            if (pivot == null) continue;
            if (pivot.localRotation != piece.targetQuat)
            {
                // Eases by a share of the remainder and snaps when nearly there; the exact match
                // then ends the writes.
                var next = QuaternionUtil.Nlerp(pivot.localRotation, piece.targetQuat, factor);
                if (MathF.Abs(Quaternion.Dot(next, piece.targetQuat)) > 1f - 1e-7f) next = piece.targetQuat;
                pivot.localRotation = next;
            }
            if (pivot.localPosition != piece.targetPos)
            {
                var next = Vector3.Lerp(pivot.localPosition, piece.targetPos, factor);
                if (Vector3.DistanceSquared(next, piece.targetPos) < 1e-10f) next = piece.targetPos;
                pivot.localPosition = next;
            }
        }
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        Switch();
        base.OnInteract(ability);
    }

    public void Switch()
    {
        opened = !opened;
        Apply();
    }

    /// <summary>
    /// Must follow any direct write to opened, which by itself moves nothing.
    /// </summary>
    public void Apply()
    {
        foreach (var piece in doors) piece.SetTargets(opened);
    }
}
