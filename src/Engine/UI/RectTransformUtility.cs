using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Conversions between window points (top-left origin, as <see cref="Input.mousePosition"/>), UI rectangles and
/// the world. Screen-space canvases (overlay and camera) cover the window, so UI points need no camera; a camera
/// projects 3D world points.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>UI world space is window pixels with +Y up; this turns a window point into it.</summary>
    static Vector3 ScreenToUiWorld(Vector2 screen) => new(screen.X, Screen.height - screen.Y, 0);

    /// <summary>A window point in the rectangle's local space (relative to its pivot). Screen-space canvases need no camera.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        rect.Sync();
        var m = rect.transform.worldToLocalMatrix;
        var p = Vector3.Transform(ScreenToUiWorld(screenPoint), m);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A window point in UI world space (window pixels, +Y up) on the plane of the rectangle.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var p = ScreenToUiWorld(screenPoint);
        worldPoint = new Vector3(p.X, p.Y, rect.transform.position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local);
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>A world point to a window point: through the camera for 3D points, directly for UI points (camera null).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (EngineObject.IsAlive(camera))
        {
            var s = camera!.WorldToScreenPoint(worldPoint);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(worldPoint.X, Screen.height - worldPoint.Y);
    }
}
