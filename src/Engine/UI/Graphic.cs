namespace Engine.UI;

/// <summary>Base of everything that draws in the UI: a colour, a hit-test flag and a tint that controls cross-fade.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour, ILayoutElement
{
    internal static readonly List<Graphic> fading = new();

    [Serialized] Color colorValue = Color.white;
    [Serialized] bool raycastTargetValue = true;

    public Color color { get => colorValue; set => UiSystem.SetLook(ref colorValue, value); }
    /// <summary>Whether the event system can hit this graphic.</summary>
    public bool raycastTarget { get => raycastTargetValue; set => UiSystem.SetLook(ref raycastTargetValue, value); }

    Color tint = Color.white, fadeFrom, fadeTo;
    float fadeElapsed, fadeDuration;
    bool fadeUnscaled, isFading;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Colour multiplied over <see cref="color"/> by transitions (button states, fades).</summary>
    public Color tintColor => tint;

    /// <summary>Colour drawn this frame: colour times tint.</summary>
    public Color drawColor => color * tint;

    /// <summary>Fades the tint to <paramref name="target"/> over the duration; with <paramref name="ignoreTimeScale"/> on real time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha) target.a = tint.a;
        if (duration <= 0f || !isActiveAndEnabled)
        {
            UiSystem.SetLook(ref tint, target);
            StopFade();
            return;
        }
        fadeFrom = tint; fadeTo = target; fadeElapsed = 0; fadeDuration = duration; fadeUnscaled = ignoreTimeScale;
        if (!isFading) { isFading = true; fading.Add(this); }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(tint.WithAlpha(alpha), duration, ignoreTimeScale);

    void StopFade()
    {
        if (!isFading) return;
        isFading = false;
        fading.Remove(this);
    }

    /// <summary>Advances every running cross-fade.</summary>
    internal static void TickFades()
    {
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (!IsAlive(g)) { fading.RemoveAt(i); continue; }
            g.fadeElapsed += g.fadeUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            float t = MathUtil.Clamp01(g.fadeElapsed / g.fadeDuration);
            UiSystem.SetLook(ref g.tint, Color.Lerp(g.fadeFrom, g.fadeTo, t));
            if (t >= 1f) { g.isFading = false; fading.RemoveAt(i); }
        }
    }

    protected override void OnEnable() => UiSystem.MarkChanged();

    protected override void OnDisable()
    {
        StopFade();
        UiSystem.MarkChanged();
    }

    /// <summary>Adds this graphic's drawing.</summary>
    protected internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    /// <summary>Whether a screen point hits this graphic (the rectangle by default).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint, Rect screenRect) => screenRect.Contains(screenPoint);

    protected static ref UiDrawCommand AddCommand(UiDrawList list, in UiDrawContext ctx, UiDrawCommand.Kind kind, Color color)
    {
        ref var c = ref list.Add();
        c.kind = kind;
        c.rect = ctx.screenRect;
        c.color = color.WithAlpha(color.a * ctx.alpha);
        c.clipped = ctx.clipped;
        c.clip = ctx.clip;
        c.scale = ctx.scale;
        return ref c;
    }

    public virtual float minWidth => -1;
    public virtual float preferredWidth => -1;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => -1;
    public virtual float preferredHeight => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;
}
