using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Conversions between window points (top-left origin, as <see cref="Input.mousePosition"/>), UI rectangles and
/// the world. The camera arguments are for camera-space canvases and world points; a camera is projected through
/// <see cref="worldToScreen"/>.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Projects a world point through a camera to a window point (top-left origin) and depth; set by the renderer.</summary>
    public static Func<object?, Vector3, Vector3>? worldToScreen { get; set; }

    static RectTransformUtility() => Runtime.RegisterReset(() => { });

    /// <summary>UI world space is window pixels with +Y up; this turns a window point into it.</summary>
    static Vector3 ScreenToUiWorld(Vector2 screen) => new(screen.X, Screen.height - screen.Y, 0);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        _ = camera;
        rect.Sync();
        var m = rect.transform.worldToLocalMatrix;
        var p = Vector3.Transform(ScreenToUiWorld(screenPoint), m);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        _ = camera;
        _ = rect;
        worldPoint = ScreenToUiWorld(screenPoint);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null)
    {
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local);
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>A world point to a window point: through the camera for 3D points, directly for UI points (camera null).</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector3 worldPoint)
    {
        if (camera is not null && worldToScreen is { } project)
        {
            var s = project(camera, worldPoint);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(worldPoint.X, Screen.height - worldPoint.Y);
    }
}
