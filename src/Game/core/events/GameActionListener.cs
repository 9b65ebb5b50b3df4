/*
 * OnEnable attaches three private handlers to the action asset and OnDisable detaches the same
 * three, so the asset holds no reference to a disabled listener. Each handler passes the asset
 * along as the argument.
 */
using Engine;

namespace Keldra.Core;

/// <summary>Forwards a <see cref="GameAction"/>'s notifications to designer-wired engine events while enabled.</summary>
public class GameActionListener : Behaviour
{
    public GameAction? action;
    public EngineEvent<GameAction>? onAction = new();
    public EngineEvent<GameAction>? onForbid = new();
    public EngineEvent<GameAction>? onAllow = new();

    protected override void OnEnable()
    {
        if (action is null) return;
        action.action += ForwardAction;
        action.onForbid += ForwardForbid;
        action.onAllow += ForwardAllow;
    }

    protected override void OnDisable()
    {
        // Detaches from whatever the field holds now, so it must still be the asset that OnEnable
        // attached to.
        if (action is null) return;
        action.action -= ForwardAction;
        action.onForbid -= ForwardForbid;
        action.onAllow -= ForwardAllow;
    }

    void ForwardAction() => onAction?.Invoke(action!);

    void ForwardForbid() => onForbid?.Invoke(action!);

    void ForwardAllow() => onAllow?.Invoke(action!);
}
