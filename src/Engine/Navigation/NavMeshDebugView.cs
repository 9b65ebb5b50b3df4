using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Draws the navigation mesh of every enabled surface over the scene with <see cref="DebugDraw"/> while switched on,
/// and each agent's path; <see cref="toggleKey"/> (F4) switches it.
/// </summary>
public sealed class NavMeshDebugView : Behaviour
{
    public Key toggleKey = Key.F4;
    public bool show;
    /// <summary>Lift over the mesh so the lines are not hidden in the floor.</summary>
    public float lift = 0.03f;

    static readonly Color EdgeColor = new(0.1f, 0.85f, 0.95f);
    static readonly Color FillColor = new(0.1f, 0.6f, 0.75f);
    static readonly Color PathColor = new(1f, 0.85f, 0.1f);

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) show = !show;
    }

    protected override void LateUpdate()
    {
        if (!show) return;
        var up = new Vector3(0, lift, 0);
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var s in NavigationSystem.Current.Surfaces)
        {
            var d = s.navMeshData;
            if (d is null) continue;
            for (int i = 0; i < d.polygonCount; i++)
            {
                d.GetPolygonOutline(i, c);
                for (int k = 0; k < 4; k++) DebugDraw.Line(c[k] + up, c[(k + 1) % 4] + up, EdgeColor);
                // A diagonal shows each polygon as a filled shape would, without a fill pass.
                DebugDraw.Line(c[0] + up, c[2] + up, FillColor);
            }
        }
        foreach (var a in NavigationSystem.Current.Agents)
        {
            var corners = a.path.Corners;
            for (int i = 1; i < corners.Length; i++) DebugDraw.Line(corners[i - 1] + up * 2, corners[i] + up * 2, PathColor);
        }
    }
}
