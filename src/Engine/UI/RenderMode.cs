namespace Engine.UI;

/// <summary>How a canvas reaches the screen. Camera-space canvases fill the window like overlays and differ only in
/// belonging to a camera (whose projection places the world under them). A world-space canvas is a rectangle in the
/// world under its object's transform, drawn by the cameras with the 3D things and never hit by window clicks.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
