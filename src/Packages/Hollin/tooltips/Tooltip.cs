/*
 * Sizes a text box and places it against a target. Awake gathers the components and calls
 * Initialize, which copies the default settings into a working copy and sizes the box; the
 * property setters then edit that copy and rerun either the sizing or the placement. Placement
 * waits until a target, a valid pivot and a parent rectangle are known, so SetText, SetPivot and
 * SetTarget each retry it. The pivot is both the point of the box that gets placed and the spot
 * where the arrow sits.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Hollin.Tooltips;

/// <summary>A text box attached to one side of a target element, optionally with an arrow pointing at it.</summary>
public class Tooltip : Behaviour
{
    [Serialized] protected Text? textObject;
    [Serialized] protected Text? tmpObject;
    [Serialized] protected RectTransform? tip;
    [Serialized] protected bool useTip = true;
    [Serialized] protected Settings defaultSettings;
    /// <summary>
    /// Added to the target offset; computed by the UseTip setter and zero when there is no arrow.
    /// </summary>
    protected float tipLength;
    /// <summary>
    /// Working copy; Initialize overwrites it with defaultSettings, so changes made before that
    /// call are lost.
    /// </summary>
    protected Settings settings;

    protected RectTransform? rectTransform;
    protected ContentSizeFitter? sizeFitter;
    protected ContentSizeFitter? textSizeFitter;
    protected HorizontalOrVerticalLayoutGroup? layoutGroup;

    protected RectTransform? target;
    protected RectTransform? parent;
    /// <summary>
    /// Starts at (0, 0), a corner and therefore invalid, which holds back placement until SetPivot
    /// succeeds.
    /// </summary>
    protected Vector2 pivot;
    protected Orientation orientation;

    /// <summary>
    /// Z rotation in degrees for the box's side; unrotated, the arrow has to point down, as a box
    /// above its target needs.
    /// </summary>
    protected readonly Dictionary<Orientation, float> tipRotationAngle = new()
    {
        [Orientation.Above] = 0f,
        [Orientation.Right] = -90f,
        [Orientation.Below] = -180f,
        [Orientation.Left] = -270f,
    };

    public AutoSizeSettings AutoSize
    {
        get => settings.autosize;
        set { settings.autosize = value; ReCalculateSize(); }
    }

    public float TextSize
    {
        get => settings.textSize;
        set { settings.textSize = value; ReCalculateSize(); }
    }

    public Vector2 Size
    {
        get => settings.size;
        set { settings.size = value; ReCalculateSize(); }
    }

    public float OffsetTarget
    {
        get => settings.targetOffset;
        set { settings.targetOffset = value; RecalculatePosition(); }
    }

    public float OffsetScreen
    {
        get => settings.screenOffset;
        set { settings.screenOffset = value; RecalculatePosition(); }
    }

    public bool UseTip
    {
        get => useTip;
        set
        {
            if (tip is null)
            {
                EngineLog.LogWarning("Tooltip doesn't have tip. \"UseTip\" set to false.", this);
                useTip = false;
                tipLength = 0f;
                return;
            }
            useTip = value;
            // The part of the arrow that sticks out of the box.
            tipLength = tip.rect.height * tip.pivot.Y;
        }
    }

    public Vector2 Pivot => pivot;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        sizeFitter = GetComponent<ContentSizeFitter>();
        layoutGroup = GetComponent<HorizontalOrVerticalLayoutGroup>();
        // Runs the field through its setter, since tipLength is derived there.
        UseTip = useTip;
        if (textObject is not null) textSizeFitter = textObject.GetComponent<ContentSizeFitter>();
        Initialize();
    }

    public virtual void Initialize()
    {
        settings = defaultSettings;
        parent = transform.parent?.GetComponent<RectTransform>();
        ReCalculateSize();
    }

    public virtual void SetText(string text)
    {
        if (textObject is not null) textObject.text = text;
        RecalculatePosition();
    }

    /// <summary>
    /// An invalid pivot is logged and the previous one stays in force.
    /// </summary>
    public void SetPivot(Vector2 value)
    {
        if (!Tooltips.IsPivotValid(value))
        {
            EngineLog.LogError(string.Format("Wrong pivot ${0}!", value), this);
            return;
        }
        pivot = value;
        if (rectTransform is not null) rectTransform.pivot = value;
        RecalculatePosition();
    }

    public virtual void SetTarget(RectTransform? value)
    {
        target = value;
        RecalculatePosition();
    }

    public virtual void ReCalculateSize()
    {
        bool controlChildren, bestFit, boxFitter, textFitter;
        switch (settings.autosize)
        {
            case AutoSizeSettings.None: controlChildren = true; bestFit = false; boxFitter = false; textFitter = true; break;
            case AutoSizeSettings.RectSize: controlChildren = false; bestFit = false; boxFitter = true; textFitter = true; break;
            case AutoSizeSettings.TextSize: controlChildren = true; bestFit = true; boxFitter = false; textFitter = false; break;
            // Custom, or an unknown value, leaves the layout components as they are.
            default: return;
        }
        if (layoutGroup is not null)
        {
            layoutGroup.childControlWidth = controlChildren;
            layoutGroup.childControlHeight = controlChildren;
        }
        if (textObject is not null)
        {
            textObject.resizeTextForBestFit = bestFit;
            // Best fit picks the font size itself; otherwise the fraction is cut, so 14.9 gives
            // 14.
            if (!bestFit) textObject.fontSize = (int)settings.textSize;
        }
        // With RectSize the box's fitter decides the size, so the fixed one is not written.
        if (settings.autosize != AutoSizeSettings.RectSize && rectTransform is not null) rectTransform.sizeDelta = settings.size;
        if (sizeFitter is not null) sizeFitter.enabled = boxFitter;
        if (textSizeFitter is not null) textSizeFitter.enabled = textFitter;
    }

    public virtual void RecalculatePosition()
    {
        if (!Tooltips.IsPivotValid(pivot) || target is null) return;
        // A valid pivot touches exactly one edge, so one mask component is 1 and the offset runs
        // along that axis only.
        var mask = new Vector2(pivot.X is 0f or 1f ? 1f : 0f, pivot.Y is 0f or 1f ? 1f : 0f);
        float d = settings.targetOffset + tipLength;
        // Pushes the box away from its touched edge: with d = 15, pivot (0.5, 0) gives (0, 15) and
        // pivot (1, 0.5) gives (-15, 0).
        var offset = new Vector2(
            mask.X * d * (pivot.X == 1f ? -1f : 1f),
            mask.Y * d * (pivot.Y == 1f ? -1f : 1f));

        if (useTip && tip is not null && Tooltips.TryPivotToOrientation(pivot, out var side))
        {
            tip.transform.localRotation = QuaternionUtil.Euler(0f, 0f, tipRotationAngle[side]);
            // Both anchors at the pivot with zero offset keep the arrow on the box's touched edge,
            // whatever the box's size.
            tip.anchorMin = pivot;
            tip.anchorMax = pivot;
            tip.anchoredPosition = Vector2.Zero;
        }

        // Without a parent rectangle there is no space to place the box in.
        if (parent is null || rectTransform is null) return;
        // Bounds are taken in the parent's space because the target may sit under a different
        // parent.
        var bounds = target.GetBoundsIn(parent);
        rectTransform.anchoredPosition = bounds.center + offset;
    }
}
