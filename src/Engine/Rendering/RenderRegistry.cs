/*
 * Keeps the lists of enabled renderers and cameras: Renderer.OnEnable and OnDisable add and remove
 * renderers here, adding an object twice leaves one entry, and a registered reset empties both
 * lists.
 */
namespace Engine;

/// <summary>The enabled renderers and cameras, in the order they were enabled.</summary>
static class RenderRegistry
{
    internal static readonly List<Renderer> renderers = new();
    internal static readonly List<Camera> cameras = new();

    static RenderRegistry() => Runtime.RegisterReset(() => { renderers.Clear(); cameras.Clear(); });

    public static void Add(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    public static void Remove(Renderer r) => renderers.Remove(r);
    public static void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    public static void Remove(Camera c) => cameras.Remove(c);
}
