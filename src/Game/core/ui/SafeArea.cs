using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Moves side-anchored UI elements inward by the part of the left inset beyond its first 60 pixels.</summary>
public class SafeArea : Behaviour
{
    const float IgnoredInset = 60f;

    public SafeAreaUtility.EditorPreviewMode testMode;
    public List<RectTransform> leftSide = new();
    public List<RectTransform> rightSide = new();
    public Dictionary<RectTransform, Vector2> originalPositions = new();

    protected override void Start()
    {
        foreach (var r in leftSide) Record(r);
        foreach (var r in rightSide) Record(r);
        Apply();
    }

    void Record(RectTransform r)
    {
        if (r) originalPositions[r] = r.anchoredPosition;
    }

    public void Apply()
    {
        float left = SafeAreaUtility.GetSafeArea(testMode).x;
        // Applied in the elements' own anchored units, as the layouts were tuned that way.
        float offset = Math.Clamp(left - IgnoredInset, 0f, Math.Max(0f, left));
        foreach (var r in leftSide)
            if (r) r.anchoredPosition += new Vector2(offset, 0f);
        foreach (var r in rightSide)
            if (r) r.anchoredPosition -= new Vector2(offset, 0f);
    }

    public void Reset()
    {
        foreach (var (r, position) in originalPositions)
            if (r) r.anchoredPosition = position;
    }
}
