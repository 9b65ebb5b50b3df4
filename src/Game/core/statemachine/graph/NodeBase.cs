using Engine;

namespace Grevil;

/// <summary>
/// A graph node. Adding a child also records the parent on the other end and creates the one link of
/// that ordered pair, whichever end the call starts from.
/// </summary>
public abstract class NodeBase : Behaviour, INode
{
    public const float NODE_DEFAULT_WIDTH = 160f;

    [Serialized] internal GrevilBase? _graph;
    [Serialized] string _title = "";
    [Serialized] Rect _rect = new(0, 0, NODE_DEFAULT_WIDTH, 50);
    [Serialized] List<NodeBase> _parents = new();
    [Serialized] List<NodeBase> _children = new();
    public bool breakpoint;
    [Serialized] bool _selected;
    /// <summary>Set while the node's state is active, for the editor's graph view.</summary>
    public bool running;

    public IGrevil? graph => _graph;

    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    public List<INode> children => new(_children);

    public List<INode> parents => new(_parents);

    public object Object => this;

    public bool selected
    {
        get => _selected;
        set => _selected = value;
    }

    bool INode.breakpoint
    {
        get => breakpoint;
        set => breakpoint = value;
    }

    public virtual string title
    {
        get => _title;
        set => _title = value ?? "";
    }

    /// <summary>Whether several nodes of this class may exist in one graph.</summary>
    public virtual bool allowMultipleNodes => true;

    public virtual void AddChild(NodeBase node)
    {
        if (_children.Contains(node)) return;
        _children.Add(node);
        node.AddParent(this);
        _graph?.AddTransition(this, node);
    }

    public void AddParent(NodeBase node)
    {
        if (_parents.Contains(node)) return;
        _parents.Add(node);
        node.AddChild(this);
        _graph?.AddTransition(node, this);
    }

    public virtual void RemoveChild(NodeBase node)
    {
        if (!_children.Remove(node)) return;
        node.RemoveParent(this);
        _graph?.RemoveTransition(this, node);
    }

    public void RemoveParent(NodeBase node)
    {
        if (!_parents.Remove(node)) return;
        node.RemoveChild(this);
        _graph?.RemoveTransition(node, this);
    }

    public virtual bool IsValid() => true;

    void INode.AddChild(INode node) => AddChild((node as NodeBase)!);

    void INode.RemoveChild(INode node) => RemoveChild((node as NodeBase)!);

    public bool IsDescendantOf(INode node)
    {
        var visited = new HashSet<NodeBase>();
        var pending = new Stack<NodeBase>(_parents);
        // Cycles are allowed in graphs, so each ancestor is visited once.
        while (pending.Count > 0)
        {
            var p = pending.Pop();
            if (!visited.Add(p)) continue;
            if (ReferenceEquals(p, node)) return true;
            foreach (var pp in p._parents) pending.Push(pp);
        }
        return false;
    }

    /// <summary>Every node reachable by links, once each, breadth first.</summary>
    public List<INode> GetAllSuccessors()
    {
        var result = new List<INode>(_children);
        for (int i = 0; i < result.Count; i++)
            foreach (var c in ((NodeBase)result[i])._children)
                if (!result.Contains(c)) result.Add(c);
        return result;
    }

    public void SortChildren() => _children.Sort((a, b) => a._rect.x.CompareTo(b._rect.x));

    public void RemoveNullChildren() => _children.RemoveAll(c => c == null);

    public void ClearChildren() => _children.Clear();

    public void ClearParents() => _parents.Clear();

    public object? GetNodeStyle() => null;

    /// <summary>Reads the node's reference from a graph content file; nodes without one ignore it.</summary>
    protected internal virtual void Load(NodeData data, GraphLoadContext context) { }

    public override string ToString() => $"{_title} ({GetType().Name})";
}
