using System.Numerics;
using Engine;

/// <summary>A teammate's shared state, read and written by its behaviours, the roster and the scene save.</summary>
public class TB_Context
{
    public Teammate? teammate;
    public bool sitting;
    public bool running;
    public bool falling;
    public bool itemInHands;
    public bool usingItem;
    public bool reactionsDisabled;
    /// <summary>The current action was lost; the action-lost behaviour is valid while it is set.</summary>
    public bool invalidCondition;
    /// <summary>The reaction to play next, or none.</summary>
    public ReactionAnimationData? reaction;
    public Vector3? dangerSource;
    public Vector3 dangerVelocity;
    public bool tutorial;
    /// <summary>Where the movement layer walks to.</summary>
    public Transform? targetPoint;
    public Func<bool>? targetPointValidator;
    public List<Vector3> path = new();
    public Command? currCommand;
    public Command? prevCommand;
    public bool log;

    public void ApplyCommand(Command? command)
    {
        if (log) EngineLog.LogError("Apply command " + command?.commandID + " " + prevCommand?.commandID);
        prevCommand = currCommand;
        currCommand = command;
    }

    /// <summary>Sets the target point and its optional check together.</summary>
    public void SetTargetPoint(Transform? targetPoint, Func<bool>? targetPointValidator)
    {
        this.targetPoint = targetPoint;
        this.targetPointValidator = targetPointValidator;
    }
}
