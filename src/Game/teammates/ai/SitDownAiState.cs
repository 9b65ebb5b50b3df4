/*
 * Seats a teammate in stages that hand over by callback. The base class walks it to the start
 * point and then calls StartProcess, which stops the walking and starts the turn. Update drives
 * that turn, and its end calls Grip, which starts the hand and body interactions. Movement stays
 * off until CompleteProcess is called.
 */
using Engine;
using Engine.Animation.IK;

namespace Quabo.Ai;

/// <summary>Walk to the seat, turn the way its start point faces, then grip it with the listed effectors.</summary>
public class SitDownAiState : AiState
{
    const float NeededAngle = 5f;

    [Serializable]
    public class InteractionIK
    {
        public InteractionObject? interactObject;
        public FullBodyEffector[] effectors = Array.Empty<FullBodyEffector>();

        public InteractionObject? InteractObject => interactObject;
        public FullBodyEffector[] Effectors => effectors;
    }

    public InteractionIK[] interactionIks = Array.Empty<InteractionIK>();
    public float rotationSpeed = 5f;
    CharacterRotator? rotator;

    protected override void StartProcess()
    {
        var mover = currentMoveToPoint;
        if (mover == null) return;
        mover.IsActiveMoving = false;
        // Built on the first run and reused, so rotationSpeed is read only once.
        rotator ??= new CharacterRotator(rotationSpeed, NeededAngle);
        var target = startInteractPoint != null ? startInteractPoint : transform;
        // Grip can run before this returns, when the body is already within 5 degrees.
        rotator.StartRotation(mover.transform, target, Grip);
    }

    void Grip()
    {
        var system = currentMoveToPoint?.interactionSystem;
        if (system == null) return;
        foreach (var entry in interactionIks)
        {
            // An entry without an object is skipped; the others still start.
            if (entry.interactObject == null) continue;
            foreach (var effector in entry.effectors) system.StartInteraction(effector, entry.interactObject, true);
        }
    }

    protected override void Update() => rotator?.OnUpdate();

    public override void CompleteProcess()
    {
        var mover = currentMoveToPoint;
        if (mover == null) return;
        mover.interactionSystem?.ResumeAll();
        mover.IsActiveMoving = true;
    }
}
