/*
 * Puts a button with a caption on the panel and passes its clicks on as an event; Create adds it
 * to a menu, applies the settings given and returns null when the menu yields no widget.
 */
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

public class ButtonWidget : Widget
{
    public Button? button;
    public Text? caption;
    public event Action? OnClick;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        // The event is read at click time, so handlers added after this call still run.
        button?.onClick.AddListener(() => OnClick?.Invoke());
    }

    /// <summary>
    /// Without its text part the caption reads as null and setting it does nothing.
    /// </summary>
    public string? Caption { get => caption?.text; set { if (caption is not null) caption.text = value ?? ""; } }
    public Color CaptionColor { get => caption?.color ?? default; set { if (caption is not null) caption.color = value; } }
    public Color ButtonColor { get => button?.image?.color ?? default; set { if (button?.image is { } i) i.color = value; } }

    public static ButtonWidget? Create(DevMenu devMenu, string? label = null, string? caption = null, Action? onClickCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<ButtonWidget>(label);
        if (w is null) return null;
        if (caption is not null) w.Caption = caption;
        if (onClickCallback is not null) w.OnClick += onClickCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
