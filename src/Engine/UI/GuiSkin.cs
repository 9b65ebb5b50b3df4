/*
 * Holds the sizes and colours that Gui reads afresh in each call, so a changed field shows from
 * the next control on. Gui.Reset puts a new object with these defaults in its place.
 */
namespace Engine.UI;

/// <summary>Look of the immediate-mode GUI.</summary>
public sealed class GuiSkin
{
    public int fontSize = 14;
    public Color textColor = new(0.92f, 0.92f, 0.92f);
    public Color boxColor = new(0.1f, 0.1f, 0.12f, 0.85f);
    public Color windowColor = new(0.14f, 0.14f, 0.17f, 0.95f);
    public Color titleColor = new(0.22f, 0.22f, 0.28f, 1f);
    public Color buttonColor = new(0.3f, 0.3f, 0.36f, 1f);
    public Color buttonHoverColor = new(0.38f, 0.38f, 0.46f, 1f);
    public Color buttonActiveColor = new(0.22f, 0.22f, 0.27f, 1f);
    public Color fieldColor = new(0.05f, 0.05f, 0.06f, 1f);
    public Color focusColor = new(0.45f, 0.65f, 1f, 1f);
    public Color scrollbarColor = new(0.5f, 0.5f, 0.55f, 0.8f);
    /// <summary>
    /// Inset on the left and right of the text in a text field.
    /// </summary>
    public float padding = 4f;
    public float titleHeight = 20f;
    public float scrollbarWidth = 10f;
    /// <summary>Pixels a wheel step scrolls a scroll view.</summary>
    public float scrollStep = 40f;
}
