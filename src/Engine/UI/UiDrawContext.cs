namespace Engine.UI;

/// <summary>What a graphic needs to add itself to the draw list.</summary>
public readonly struct UiDrawContext
{
    /// <summary>The graphic's rectangle in window pixels.</summary>
    public readonly Rect screenRect;
    /// <summary>Window pixels per UI unit.</summary>
    public readonly float scale;
    /// <summary>Alpha from canvas groups above.</summary>
    public readonly float alpha;
    public readonly bool clipped;
    public readonly Rect clip;

    public UiDrawContext(Rect screenRect, float scale, float alpha, bool clipped, Rect clip)
    {
        this.screenRect = screenRect; this.scale = scale; this.alpha = alpha; this.clipped = clipped; this.clip = clip;
    }
}
