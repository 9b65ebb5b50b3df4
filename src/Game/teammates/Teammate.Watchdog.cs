/*
 * Notices a teammate whose recorded state no longer fits what its body does, and puts it right.
 * LateUpdate calls RepairLeakedSitting, then UpdateWatchdog, which asks ShouldBeMoving, times the
 * lack of progress and hands over to Recover. Recover works through ReviveLocomotion,
 * WarpToNavMesh and RestartBehaviours, and at later stages drops the command. The timer, check
 * position and stage last between frames, while context and currentBehaviours are shared with the
 * rest of the class.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Characters;
using Engine.Navigation;
using Engine.Ragdolls;

/// <summary>
/// The end-of-frame self-checks: a sitting flag no sit-down backs is repaired, and a teammate that should be walking
/// but has not got 0.2 m anywhere for 3 s is recovered in rising stages (revive and restart, then drop the command,
/// then warp back onto the navigation mesh).
/// </summary>
public partial class Teammate
{
    public const float watchdogTime = 3f;
    public const float watchdogDistance = 0.2f;
    public const float watchdogNavMeshTolerance = 0.1f;
    public const float watchdogNavMeshSearch = 10f;

    public float watchdogTimer;
    /// <summary>
    /// Where the teammate stood at the last reset, not in the last frame, so slow progress adds up:
    /// 0.07 m/s makes 0.21 m in 3 s and passes, 0.05 m/s makes 0.15 m and counts as stuck.
    /// </summary>
    public Vector3 watchdogCheckPosition;
    /// <summary>
    /// Goes back to 0 only when the teammate covers watchdogDistance while it should be moving.
    /// Standing idle leaves it alone, so a new jam after stage 2 goes straight to stage 3.
    /// </summary>
    public int watchdogStage;
    readonly List<int> watchdogLayers = new();

    public void RepairLeakedSitting()
    {
        if (context is not { sitting: true } || IsSittingBehaviourRunning()) return;
        EngineLog.Log("[Stuck] " + teamateID + " помечен сидящим, но поведение посадки не работает - поднимаем", this);
        foreach (var behaviour in behaviours)
            if (behaviour is ISitter sitter) sitter.ForceStandUp();
        // TB_SitDown.StandUp returns early when its own sitting flag is already false, which
        // leaves the context's flag set; it is cleared here instead.
        if (context.sitting)
        {
            context.sitting = false;
            ReviveLocomotion();
        }
    }

    public bool ShouldBeMoving()
    {
        if (context == null) return false;
        if (context.sitting && IsSittingBehaviourRunning()) return false;
        if (ragdollPuppet != null && ragdollPuppet.state != RagdollState.Alive) return false;
        // Falling counts even without a target point, but only after the seat and ragdoll checks
        // have passed.
        if (context.falling) return true;
        return CurrentBehaviour(1) is TB_MoveInternal && context.targetPoint != null
            && DistToTargetPoint() > 2f * Navigator.stoppingDistance;
    }

    public void UpdateWatchdog()
    {
        var position = transform.position;
        if (!ShouldBeMoving())
        {
            ResetWatchdog(position);
            return;
        }
        if (Vector3.Distance(position, watchdogCheckPosition) >= watchdogDistance)
        {
            ResetWatchdog(position);
            watchdogStage = 0;
            return;
        }
        watchdogTimer += Time.deltaTime;
        if (watchdogTimer < watchdogTime) return;
        // Reset before recovering, so the next stage needs another full 3 s without progress.
        ResetWatchdog(position);
        Recover();
    }

    void ResetWatchdog(Vector3 position)
    {
        watchdogTimer = 0f;
        watchdogCheckPosition = position;
    }

    public void Recover()
    {
        watchdogStage++;
        ReviveLocomotion();
        if (watchdogStage >= 3) WarpToNavMesh();
        RestartBehaviours();
        if (watchdogStage >= 2)
        {
            // Comes after the restart, so a target point set by a restarted behaviour is cleared
            // too. DefaultBehaviour then applies null a second time, which empties prevCommand as
            // well.
            Stop();
            DefaultBehaviour();
        }
        // Stage 1 and stages from 4 on are logged only with a log flag, so a lasting jam does not
        // flood the log.
        if (watchdogStage is 2 or 3 || MoveToPoint.logStuck || log)
            EngineLog.Log("[Stuck] " + teamateID + " не сдвинулся за " + watchdogTime.ToString(CultureInfo.InvariantCulture)
                + " с, хотя должен был идти. Попытка " + watchdogStage + ": движение оживлено, поведения перезапущены"
                + (watchdogStage >= 2 ? ", команда сброшена" : ""), this);
    }

    public void ReviveLocomotion()
    {
        if (moveToPoint == null) return;
        moveToPoint.paused = false;
        moveToPoint.SetActive(true);
        moveToPoint.navigator.disable = false;
    }

    public void RestartBehaviours()
    {
        watchdogLayers.Clear();
        // StartBehaviour writes to currentBehaviours, so the keys are copied before the loop;
        // sorting restarts lower layers first.
        foreach (var layer in currentBehaviours.Keys) watchdogLayers.Add(layer);
        watchdogLayers.Sort();
        // Without the reset, StartBehaviour returns at once for a behaviour that already holds its
        // layer.
        foreach (int layer in watchdogLayers)
            if (CurrentBehaviour(layer) is { } holder) StartBehaviour(holder, layer, true);
    }

    public void WarpToNavMesh()
    {
        var position = transform.position;
        if (!NavMesh.SamplePosition(position, out var hit, watchdogNavMeshSearch, NavMesh.AllAreas)) return;
        if (Vector3.Distance(hit.position, position) <= watchdogNavMeshTolerance) return;
        EngineLog.Log("[Stuck] " + teamateID + " разошёлся с навмешем, переносим с " + position + " на " + hit.position, this);
        Warp(hit.position, transform.rotation);
    }

    /// <summary>
    /// Measured on the ground plane, height left out: from (0, 0, 0) to (3, 5, 4) it is 5. No
    /// target point gives 0, which reads as arrived.
    /// </summary>
    public float DistToTargetPoint()
    {
        if (context?.targetPoint is not { } point) return 0f;
        var a = transform.position;
        var b = point.position;
        return MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
    }

    /// <summary>Teleports the teammate with its body and ragdoll; smooth following and the ragdoll's mode come back
    /// once the navigator has moved its agent there too.</summary>
    public void Warp(Vector3 position, Quaternion rotation)
    {
        var puppet = ragdollPuppet;
        var mode = puppet != null ? puppet.mode : RagdollMode.Active;
        if (puppet != null) puppet.mode = RagdollMode.Kinematic;
        var animation = GetComponentInChildren<CharacterAnimationThirdPerson>(true);
        bool smooth = animation != null && animation.smoothFollow;
        if (animation != null) animation.smoothFollow = false;
        character?.SetSmoothPhysics(false);

        var model = puppet != null ? puppet.targetRoot : null;
        if (model != null && model.IsChildOf(transform))
        {
            var (localPosition, localRotation) = (model.localPosition, model.localRotation);
            // The model's world pose under the moved root: a local offset of (0, 1, 0), unrotated,
            // at position (2, 0, 3) gives (2, 1, 3).
            puppet!.Teleport(position + Vector3.Transform(localPosition, rotation), rotation * localRotation);
            transform.SetPositionAndRotation(position, rotation);
            // The local pose saved before both moves is written back, so the model keeps its
            // offset from its parent.
            model.localPosition = localPosition;
            model.localRotation = localRotation;
        }
        else transform.SetPositionAndRotation(position, rotation);
        // Speed from before the warp would carry the body off its new spot; a kinematic body, such
        // as a seated teammate's, is left alone.
        if (GetComponent<Rigidbody>() is { isKinematic: false } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        void Restore()
        {
            if (animation != null) animation.smoothFollow = smooth;
            // Follows the animation's earlier flag, so with no CharacterAnimationThirdPerson
            // found, smooth physics stays off.
            character?.SetSmoothPhysics(smooth);
            if (puppet != null) puppet.mode = mode;
        }
        if (moveToPoint != null) moveToPoint.navigator.Warp(position, Restore);
        else Restore();
    }
}
