namespace Engine.UI;

/// <summary>A graphic as it was laid out in the last UI pass: where it is on screen and how it sorts.</summary>
public struct UiElement
{
    public Graphic graphic;
    public Rect screenRect;
    public bool clipped;
    public Rect clip;
    public int sortingOrder;
    /// <summary>Order of the sorting group (canvas) among groups of equal order.</summary>
    public int groupIndex;
    /// <summary>Drawing order within the pass.</summary>
    public int depth;
    public bool raycastable;
    public float alpha;
    public bool visible;
}
