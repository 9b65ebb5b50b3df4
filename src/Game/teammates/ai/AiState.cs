using Engine;
using Engine.Characters;

namespace Quabo.Ai;

/// <summary>A scripted interaction at an object: the teammate walks to the start point, then the state plays.</summary>
public abstract class AiState : Behaviour
{
    public Transform? startInteractPoint;
    protected MoveToPoint? currentMoveToPoint;
    protected CharacterThirdPerson? currentCharacterThirdPerson;

    public void StartInteract(MoveToPoint moveToPoint, CharacterThirdPerson? characterThirdPerson)
    {
        currentMoveToPoint = moveToPoint;
        currentCharacterThirdPerson = characterThirdPerson;
        moveToPoint.SetTargetPoint(startInteractPoint != null ? startInteractPoint : transform, StartProcess);
    }

    protected abstract void StartProcess();

    public abstract void CompleteProcess();
}
