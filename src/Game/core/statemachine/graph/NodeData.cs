namespace Grevil;

/// <summary>One node of a graph content file: its class, title, position and optional asset reference.</summary>
public sealed class NodeData
{
    public string type = "";
    public string title = "";
    public float x;
    public float y;
    /// <summary>A resource path the node reads (a state asset, a nested graph); empty when it has none.</summary>
    public string reference = "";
}
