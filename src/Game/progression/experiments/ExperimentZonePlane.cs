using System.Numerics;
using Engine;

/// <summary>
/// The zone's floor marking: a flat sheet of the zone's size with a cone at each corner. The sheet is a thin box
/// scaled to the size (the engine draws no world sprites); the cones lie in the sheet's plane.
/// </summary>
public class ExperimentZonePlane : Behaviour
{
    public Transform? plane;
    public List<Transform> cones = new();
    public Vector2 size = new(1f, 1f);
    public Vector2? prevSize;

    /// <summary>How many times the marking was laid out; a redraw counter for the size checks.</summary>
    public int Redraws { get; private set; }

    protected override void Update() => UpdateSize(false);

    public void UpdateSize(bool force)
    {
        bool redraw = force || prevSize.HasValue && Vector2.Distance(prevSize.Value, size) > 0.01f;
        if (redraw)
        {
            Redraws++;
            if (plane != null) plane.localScale = new Vector3(size.X, size.Y, plane.localScale.Z);
            var corners = new[]
            {
                new Vector3(-0.5f * size.X, -0.5f * size.Y, 0f), new Vector3(0.5f * size.X, -0.5f * size.Y, 0f),
                new Vector3(0.5f * size.X, 0.5f * size.Y, 0f), new Vector3(-0.5f * size.X, 0.5f * size.Y, 0f),
            };
            for (int i = 0; i < cones.Count && i < corners.Length; i++) cones[i].localPosition = corners[i];
        }
        prevSize = size;
    }
}
