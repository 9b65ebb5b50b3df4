using Engine;

namespace Grevil;

/// <summary>A node of a graph drawn in the editor.</summary>
public interface INode
{
    IGrevil? graph { get; }
    Rect rect { get; set; }
    /// <summary>A new list copied from the node's children.</summary>
    List<INode> children { get; }
    /// <summary>A new list copied from the node's parents.</summary>
    List<INode> parents { get; }
    List<INode> GetAllSuccessors();
    object Object { get; }
    bool IsDescendantOf(INode node);
    void AddChild(INode node);
    void RemoveChild(INode node);
    void SortChildren();
    void RemoveNullChildren();
    void ClearChildren();
    void ClearParents();
    bool selected { get; set; }
    bool breakpoint { get; set; }
    string title { get; set; }
    bool IsValid();
    object? GetNodeStyle();
    bool allowMultipleNodes { get; }
}
