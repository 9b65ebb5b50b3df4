namespace Engine.UI;

/// <summary>How a canvas reaches the screen. Camera-space canvases fill the window like overlays and differ only in
/// belonging to a camera (whose projection places the world under them).</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
}
