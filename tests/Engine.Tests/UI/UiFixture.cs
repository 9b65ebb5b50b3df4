/*
 * Gives UI tests a ready scene and the means to fill and drive it. The constructor builds the
 * canvas and event system; Box then places a rectangle and Widget puts a component on one. The
 * mouse helpers feed one change of input and run one frame, so a test can assert straight after
 * the call.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless engine with one overlay canvas (1:1 pixels unless scaled) and an event system.</summary>
public abstract class UiFixture : EngineFixture
{
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;

    protected UiFixture(int width = 800, int height = 600)
    {
        // Set before the canvas is created, so the canvas starts out with the requested screen
        // size.
        Screen.SetSize(width, height);
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>A child rectangle with fixed size, anchored at its parent's centre unless anchors are given.</summary>
    protected static RectTransform Box(string name, Transform parent, Vector2 size, Vector2? position = null, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        // With only anchorMin given, anchorMax follows it and the box is pinned to a single point;
        // anchorMax alone stretches the box from the centre.
        var min = anchorMin ?? new Vector2(0.5f, 0.5f);
        return UiRect.Create(name, parent, min, anchorMax ?? min, size, position ?? Vector2.Zero);
    }

    protected static T Widget<T>(string name, Transform parent, Vector2 size, Vector2? position = null) where T : Component
        => Box(name, parent, size, position).gameObject.AddComponent<T>();

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The frame after each change lets the UI see move, press and release as separate states.
    /// </summary>
    protected static void MouseTo(Vector2 p) { InputFeed.SetMousePosition(p); Runtime.Frame(); }
    protected static void MouseDown() { InputFeed.SetMouseButton(0, true); Runtime.Frame(); }
    protected static void MouseUp() { InputFeed.SetMouseButton(0, false); Runtime.Frame(); }

    /// <summary>Moves to a point, presses and releases there, a frame each.</summary>
    protected static void ClickAt(Vector2 p) { MouseTo(p); MouseDown(); MouseUp(); }

    /// <summary>
    /// The component's object must have a RectTransform.
    /// </summary>
    protected static Vector2 CentreOf(Component c) => c.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
}
