namespace Engine.UI;

/// <summary>Something that reports how big its object wants to be; a negative value says "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Higher priority wins where it has an opinion.</summary>
    int layoutPriority { get; }
}
