using System.Numerics;
using Engine;
using Engine.UI;

namespace Trellmark.Features.Runtime.Extensions;

/// <summary>Whether the pointer is over the interface.</summary>
public static class UIExtension
{
    static readonly List<RaycastResult> s_Results = new();

    /// <summary>False without an event system; otherwise whether the UI under the pointer hit anything.</summary>
    public static bool IsPointerOverUIElement()
    {
        var system = EventSystem.current;
        if (system == null) return false;
        s_Results.Clear();
        system.RaycastAll(new Vector2(Input.mousePosition.X, Input.mousePosition.Y), s_Results);
        bool hit = s_Results.Count > 0;
        s_Results.Clear();
        return hit;
    }
}
