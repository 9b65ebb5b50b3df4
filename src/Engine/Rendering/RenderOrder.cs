namespace Engine;

/// <summary>
/// The order of the systems that draw a window frame, all in the Render phase (which runs only when a window exists):
/// <list type="bullet">
/// <item><see cref="BeginFrame"/> (-100000): the window system begins the frame (raylib BeginDrawing).</item>
/// <item><see cref="Scene"/> (0): every enabled camera draws in ascending depth, then the debug shapes.</item>
/// <item><see cref="UI"/> (1000): the UI toolkit draws its canvases in screen space.</item>
/// <item><see cref="Gui"/> (2000): <see cref="Runtime.RunGuiHooks"/> runs the OnGUI hooks.</item>
/// <item><see cref="EndFrame"/> (+100000): the window system ends the frame (raylib EndDrawing, buffer swap, input poll).</item>
/// </list>
/// Anything drawn in screen space between Scene and EndFrame lands over the 3D picture with raylib's 2D defaults.
/// </summary>
public static class RenderOrder
{
    public const int BeginFrame = -100000;
    public const int Scene = 0;
    public const int UI = 1000;
    public const int Gui = 2000;
    public const int EndFrame = 100000;
}
