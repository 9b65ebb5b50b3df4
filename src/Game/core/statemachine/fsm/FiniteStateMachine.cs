/*
 * Holds states by id and, for each source id, a table of target ids with their conditions. The
 * owner calls Enter first, which starts the default state, then Update repeatedly, and Exit at the
 * end. Each Update runs the current state and then checks its links; a fulfilled one exits the old
 * state and enters the target. The machine's own events fire after the matching call on the state.
 */
namespace SimpleFSM;

/// <summary>
/// A finite-state machine over state ids of type <typeparamref name="T"/>. It is a state itself, so a
/// machine can run as one state of another.
/// </summary>
public class FiniteStateMachine<T> : IFSMState where T : notnull
{
    public string name = "";
    readonly Dictionary<T, IFSMState> states = new();
    readonly Dictionary<T, Dictionary<T, ITransitionCondition>> transitions = new();
    Dictionary<T, ITransitionCondition> currentTransitions = new();
    T? defaultStateID;
    T? currentStateID;
    IFSMState? currentState;
    bool hasCurrentID;

    public bool log;

    public event Action? onEnter;
    public event Action? onUpdate;
    public event Action? onExit;

    public string? id => name;

    /// <summary>The current state's id, or "null" when no state is current.</summary>
    public string currStateID => currentState is null ? "null" : currentState.id ?? "";

    public IFSMState? CurrentState => currentState;

    public void AddState(T id, IFSMState state, bool defaultState = false)
    {
        if (!states.TryAdd(id, state)) throw new InvalidOperationException("State " + id + " already added to " + name);
        if (defaultState) defaultStateID = id;
    }

    public void AddTransition(T state1, T state2, ITransitionCondition condition)
    {
        if (!transitions.TryGetValue(state1, out var links)) transitions[state1] = links = new();
        // A second condition for the same pair of states replaces the first, whereas AddState
        // throws on a repeated id.
        links[state2] = condition;
        // A current state without links may hold an empty placeholder table; looking it up again
        // lets a link added at run time count from the next Update.
        if (hasCurrentID && transitions.TryGetValue(currentStateID!, out var current)) currentTransitions = current;
    }

    public void AddTransition(TransitionCondition<T> condition) => AddTransition(condition.fromState, condition.toState, condition);

    public void SetDefaultState(T id) => defaultStateID = id;

    public void Enter()
    {
        currentStateID = defaultStateID;
        // For a value type an unset default is default(T), not null: a machine over int ids with
        // no default set starts in state 0 if that is registered.
        hasCurrentID = defaultStateID is not null;
        if (hasCurrentID && states.TryGetValue(currentStateID!, out var state)) currentState = state;
        currentState?.Enter();
        if (hasCurrentID && transitions.TryGetValue(currentStateID!, out var links)) currentTransitions = links;
        onEnter?.Invoke();
    }

    public void Update()
    {
        // A transition below swaps currentTransitions, but the loop stays on this table, so the
        // new state's links are first checked on the next Update.
        var links = currentTransitions;
        if (log) MyDebug.LogError("Update fsm " + (currentState?.id ?? "null") + " " + links.Count);
        currentState?.Update();
        foreach (var (target, condition) in links)
        {
            if (log) MyDebug.LogError("Check transition " + condition);
            if (condition.IsFulfilled())
            {
                currentState?.Exit();
                currentStateID = target;
                hasCurrentID = true;
                // A target without a registered state leaves the previous state object current.
                if (states.TryGetValue(target, out var next)) currentState = next;
                currentState?.Enter();
                currentTransitions = transitions.TryGetValue(target, out var targetLinks) ? targetLinks : new();
            }
            condition.UpdateCondition();
        }
        onUpdate?.Invoke();
    }

    public void Exit()
    {
        // The current state is kept, so currStateID still reports it after Exit.
        currentState?.Exit();
        onExit?.Invoke();
    }
}
