namespace Engine.UI;

/// <summary>Sizes or places its own rectangle during layout, before its children are placed.</summary>
public interface ILayoutSelfController
{
    void SetLayout();
}
