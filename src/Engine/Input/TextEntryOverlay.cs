using Engine.UI;

namespace Engine;

/// <summary>The bar of the open <see cref="TouchScreenKeyboard"/> at the bottom of the window, over the UI.</summary>
internal sealed class TextEntryOverlay : EngineSystem
{
    public override int Order => RenderOrder.Gui + 100;

    string? shownFor;
    string shownWithCaret = "";

    public override void Render()
    {
        if (TouchScreenKeyboard.open is not { } keyboard) return;
        float w = Screen.width, h = Screen.height, barH = MathF.Max(48f, h * 0.08f);
        var bar = new Rect(0, h - barH, w, barH);
        UiPainter.Fill(bar, new Color(0.1f, 0.1f, 0.12f, 0.92f));
        var text = TouchScreenKeyboard.hideInput ? "" : keyboard.text;
        // Rebuilt only when the text changes, so an idle entry draws without allocating.
        if (!ReferenceEquals(text, shownFor)) { shownFor = text; shownWithCaret = text + "|"; }
        bool caretOn = (int)(Time.unscaledTime * 2f) % 2 == 0;
        UiPainter.Text(caretOn ? shownWithCaret : text, new Rect(16, bar.y, w - 32, barH), barH * 0.5f, Color.white, TextAnchor.MiddleLeft, wrap: false, rich: false);
    }
}
