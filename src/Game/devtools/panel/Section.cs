using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>One tab of the panel: its name (the header's text), its icon and its scrolling list of widgets.</summary>
[Serializable]
public class Section
{
    public string name = "";
    [NonSerializedField] public Sprite? icon;
    /// <summary>The icon's picture in the content folder.</summary>
    public string iconFile = "";
    [NonSerializedField] public List<Widget> widgets = new();
    [NonSerializedField] ScrollRect? container;

    public Section() { }

    public Section(string name, Sprite? icon = null)
    {
        this.name = name;
        this.icon = icon;
    }

    public string Name => name;
    public Sprite? Icon => icon ??= DevMenuTemplate.LoadIcon(iconFile);
    public List<Widget> Widgets { get => widgets; set => widgets = value; }
    public ScrollRect? Container { get => container; set => container = value; }

    public void SetSectionContainer(ScrollRect scroll)
    {
        if (container is not null)
        {
            EngineLog.LogError("Section " + name + " already contains Container!");
            return;
        }
        container = scroll;
    }

    /// <summary>Places a copy of the prototype in the section's list, initialised before it joins the list.</summary>
    public T AddWidget<T>(Widget prototype, string? label) where T : Widget
    {
        var copy = EngineObject.Instantiate(prototype.gameObject);
        copy.name = typeof(T).Name;
        var widget = copy.GetComponent<T>()!;
        widget.Initialize(this);
        if (container?.content is { } content) copy.GetComponent<RectTransform>()!.SetParent(content.transform, false);
        widget.Label = label;
        widgets.Add(widget);
        return widget;
    }
}
