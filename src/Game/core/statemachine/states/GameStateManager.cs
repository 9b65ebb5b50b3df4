using Engine;
using Grevil;
using SimpleFSM;

namespace Keldra.Core;

/// <summary>
/// Runs the game's top-level states, built at start from the game-state graph. Ticks before every other
/// component so that each frame sees the state it will run in.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class GameStateManager : AbstractSingleton<GameStateManager>
{
    public GameStatesGraph? graph;
    public readonly List<FiniteStateMachine<string>> fsms = new();
    public static bool destroing;
    public bool log;
    bool prevLog;

    static GameStateManager() => Runtime.RegisterReset(static () => destroing = false);

    protected override bool dontDestroy => true;

    /// <summary>The main machine's current state id ("null" when none).</summary>
    public string currentState => fsms.Count > 0 ? fsms[0].currStateID : "null";

    protected override void Start()
    {
        BuildMachines();
        fsms[0].Enter();
    }

    protected override void Update()
    {
        if (fsms.Count == 0) return;
        if (log != prevLog)
        {
            fsms[0].log = log;
            prevLog = log;
        }
        fsms[0].Update();
    }

    protected override void OnDisable()
    {
        if (fsms.Count > 0) fsms[0].Exit();
        destroing = true;
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        destroing = true;
    }

    void BuildMachines()
    {
        fsms.Clear();
        fsms.Add(new FiniteStateMachine<string> { name = "FSM1" });
        var graphs = new List<GameStatesGraph?> { graph };
        // Sub-graphs found on the way append to both lists; machine k belongs to graph k.
        for (int k = 0; k < graphs.Count; k++)
        {
            var g = graphs[k];
            var fsm = fsms[k];
            string defaultId = "";
            if (g != null)
            {
                foreach (var n in g.GetNodes())
                {
                    if (n is not NodeBase node) continue;
                    switch (node)
                    {
                        case SubGraph sub:
                            if (sub.subGraph == null || graphs.Contains(sub.subGraph)) break;
                            graphs.Add(sub.subGraph);
                            var nested = new FiniteStateMachine<string>();
                            fsms.Add(nested);
                            fsm.AddState(sub.title, nested);
                            nested.onEnter += () => sub.running = true;
                            nested.onExit += () => sub.running = false;
                            break;
                        case DefaultState def:
                            var first = def.children;
                            if (first.Count > 0) defaultId = first[0].title;
                            break;
                        case GameStateNode stateNode:
                            var state = stateNode.state;
                            if (state is null)
                            {
                                EngineLog.LogError("Game state node " + stateNode.title + " has no state", stateNode);
                                break;
                            }
                            fsm.AddState(stateNode.title, state);
                            state.onEnter.AddListener(() => stateNode.running = true);
                            state.onExit.AddListener(() => stateNode.running = false);
                            break;
                        default:
                            fsm.AddState(node.title, new FSMState());
                            break;
                    }
                }
                // A link without a condition can never fire (the default marker's link has none).
                foreach (var t in g.transitions)
                    if (t is Transition { condition: { } condition } link && link.node1 != null && link.node2 != null)
                        fsm.AddTransition(link.node1.title, link.node2.title, condition);
            }
            fsm.SetDefaultState(defaultId);
        }
    }

    /// <summary>
    /// The state of a node of any other kind. It does nothing, so a designer's unknown node neither
    /// breaks the start nor every frame, and the machine still takes its links.
    /// </summary>
    public sealed class FSMState : IFSMState
    {
        public string? id { get; set; }
        public void Enter() { }
        public void Update() { }
        public void Exit() { }
    }
}
