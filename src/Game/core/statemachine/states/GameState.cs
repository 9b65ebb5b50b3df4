/*
 * Passes a state machine's Enter, Update and Exit calls on to events; GameStateManager registers
 * the state under its node's title and listens to onEnter and onExit to keep the node's running
 * flag current.
 */
using Engine;
using SimpleFSM;

namespace Keldra.Core;

/// <summary>A top-level game state; designers wire its events to scene behaviour.</summary>
public sealed class GameState : DataAsset, IFSMState
{
    public string stateName = "";
    public EngineEvent onEnter = new();
    public EngineEvent onUpdate = new();
    public EngineEvent onExit = new();

    public string? id => stateName;

    public void Enter()
    {
        MyDebug.Log("Enter state " + stateName);
        onEnter.Invoke();
    }

    public void Update() => onUpdate.Invoke();

    public void Exit()
    {
        MyDebug.Log("Exit state " + stateName);
        onExit.Invoke();
    }
}
