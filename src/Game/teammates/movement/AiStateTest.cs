using Engine;
using Engine.Characters;
using Quabo.Ai;

/// <summary>Tries an interaction state by hand (from the developer tools): walk in and play it, then end it.</summary>
public class AiStateTest : Behaviour
{
    public AiState? aiState;
    public MoveToPoint? currentMoveToPoint;
    public CharacterThirdPerson? currentCharacterThirdPerson;

    public void Activate()
    {
        if (aiState != null && currentMoveToPoint != null) aiState.StartInteract(currentMoveToPoint, currentCharacterThirdPerson);
    }

    public void DeActivate() => aiState?.CompleteProcess();
}
