/*
 * Holds one hit from a UI raycast and the ordering that puts the topmost hit first.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One UI element under a point.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Vector2 screenPosition;
    public int sortingOrder;
    public int groupIndex;
    public int depth;
    /// <summary>Place in the result list, 0 topmost.</summary>
    public int index;

    public readonly bool isValid => EngineObject.IsAlive(gameObject);

    /// <summary>
    /// Operands are swapped to sort descending: orders 5 and 3 give 3.CompareTo(5), negative, so 5
    /// comes first. Group index and then depth matter only on a tie.
    /// </summary>
    internal static readonly Comparison<RaycastResult> TopmostFirstComparison = static (a, b) =>
    {
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.groupIndex != b.groupIndex) return b.groupIndex.CompareTo(a.groupIndex);
        return b.depth.CompareTo(a.depth);
    };

    internal static readonly IComparer<RaycastResult> TopmostFirst = Comparer<RaycastResult>.Create(TopmostFirstComparison);
}
