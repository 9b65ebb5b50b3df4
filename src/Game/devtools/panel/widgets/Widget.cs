using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>Base of the panel's controls: a component on a copy of its prototype, in the section it was made in.</summary>
public abstract class Widget : Behaviour
{
    public Text? label;
    [NonSerializedField] public Section? RootSection;
    [NonSerializedField] public int indexInSection;

    public virtual bool UseDefaultColors => true;

    /// <summary>Runs once, before the section lists the widget: the first widget of a section has index -1.</summary>
    public virtual void Initialize(Section section)
    {
        RootSection = section;
        indexInSection = section.Widgets.Count - 1;
        if (UseDefaultColors) ApplyDefaultColors();
    }

    public void ApplyDefaultColors()
    {
        if (label is null) return;
        var settings = DevMenuSettings.Instance;
        label.color = settings.TextColor;
        if (label.GetComponent<Outline>() is { } outline) outline.effectColor = settings.OutlineColor;
    }

    public string? Label
    {
        get => label?.text;
        set { if (label is not null) label.text = value ?? ""; }
    }

    public Color LabelColor
    {
        get => label?.color ?? new Color(0, 0, 0, 0);
        set { if (label is not null) label.color = value; }
    }

    public string ID => string.Format("{0}_{1}_{2}", RootSection?.Name, GetType().FullName, indexInSection);

    public RectTransform RectTransformOfWidget => GetComponent<RectTransform>()!;
}
