namespace Engine.UI;

/// <summary>Places the child rectangles of its object during layout.</summary>
public interface ILayoutGroup
{
    void SetLayout();
}
