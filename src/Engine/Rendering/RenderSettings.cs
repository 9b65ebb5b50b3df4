namespace Engine;

/// <summary>Scene-wide lighting: the ambient colour added to every lit surface.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = DefaultAmbient;

    static Color DefaultAmbient => new(0.35f, 0.37f, 0.42f);

    static RenderSettings() => Runtime.RegisterReset(() => ambientLight = DefaultAmbient);
}
