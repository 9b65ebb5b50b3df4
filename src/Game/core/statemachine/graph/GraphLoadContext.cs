using Engine;

namespace Grevil;

/// <summary>
/// One load of a graph content file and the graphs it nests. Nested graphs and link conditions are made
/// once per path and per name, as children of the first graph's object, so links that name the same
/// condition share it and a graph nested twice is built once.
/// </summary>
public sealed class GraphLoadContext
{
    static Dictionary<string, Type>? nodeTypes;

    readonly Dictionary<string, GrevilBase> graphs = new(StringComparer.Ordinal);
    readonly Dictionary<string, TransitionCondition> conditions = new(StringComparer.Ordinal);
    readonly Transform? parent;
    GameObject? root;

    public GraphLoadContext(Transform? parent = null) => this.parent = parent;

    public IReadOnlyDictionary<string, TransitionCondition> Conditions => conditions;

    /// <summary>The graph stored at a resource path; null (with an error line) when there is none.</summary>
    public TGraph? LoadGraph<TGraph>(string path) where TGraph : GrevilBase
    {
        if (graphs.TryGetValue(path, out var known)) return known as TGraph;
        var data = Resources.Load<GraphData>(path);
        if (data is null)
        {
            EngineLog.LogError("Graph " + path + " not found");
            return null;
        }
        return Build<TGraph>(path, data);
    }

    /// <summary>Builds a graph from data already read; <paramref name="path"/> names it for nesting.</summary>
    public TGraph Build<TGraph>(string path, GraphData data) where TGraph : GrevilBase
    {
        var go = new GameObject(string.IsNullOrEmpty(data.name) ? path : data.name);
        if (root is null)
        {
            root = go;
            if (parent != null) go.transform.SetParent(parent, false);
        }
        else go.transform.SetParent(root.transform, false);
        var graph = go.AddComponent<TGraph>();
        graphs[path] = graph;

        var made = new List<NodeBase>();
        foreach (var n in data.nodes)
        {
            var node = (NodeBase)graph.CreateNode(NodeType(n.type));
            node.title = n.title;
            node.rect = node.rect with { x = n.x, y = n.y };
            made.Add(node);
        }
        for (int i = 0; i < made.Count; i++) made[i].Load(data.nodes[i], this);

        foreach (var t in data.transitions)
        {
            var from = Find(made, t.from, path);
            var to = Find(made, t.to, path);
            from.AddChild(to);
            if (graph.GetTransition(from, to) is Transition link && !string.IsNullOrEmpty(t.condition))
                link.condition = Condition(t.condition);
        }
        return graph;
    }

    /// <summary>The condition of this load with that name, made on first use.</summary>
    public TransitionCondition Condition(string name)
    {
        if (conditions.TryGetValue(name, out var c)) return c;
        var go = new GameObject(name);
        if (root != null) go.transform.SetParent(root.transform, false);
        c = go.AddComponent<TransitionCondition>();
        conditions[name] = c;
        return c;
    }

    static NodeBase Find(List<NodeBase> nodes, string title, string path)
    {
        foreach (var n in nodes) if (n.title == title) return n;
        throw new InvalidDataException($"Graph {path}: a link names the node \"{title}\", which the graph does not have");
    }

    // Only classes marked as graph nodes can be named by content.
    static Type NodeType(string name)
    {
        if (nodeTypes is null)
        {
            var found = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                    if (!t.IsAbstract && typeof(NodeBase).IsAssignableFrom(t) && t.IsDefined(typeof(GraphNodeAttribute), false))
                        found.TryAdd(t.Name, t);
            }
            nodeTypes = found;
        }
        return nodeTypes.TryGetValue(name, out var type) ? type : throw new InvalidDataException($"Unknown graph node class \"{name}\"");
    }
}
