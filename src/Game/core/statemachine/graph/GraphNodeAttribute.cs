namespace Grevil;

/// <summary>Marks a node class for the editor's graph view and for graph content files.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GraphNodeAttribute : Attribute
{
    public Type editorType;
    public string? name;
    public int order;
    public string? icon;

    public GraphNodeAttribute(Type editorType, string? name = null, int order = 1000, string? icon = null)
    {
        this.editorType = editorType;
        this.name = name;
        this.order = order;
        this.icon = icon;
    }
}
