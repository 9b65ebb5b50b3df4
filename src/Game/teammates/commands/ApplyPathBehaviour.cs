/*
 * Collects patrol points in the world and issues them as one command whose payload is the ordered
 * list of their transforms. While running, each frame moves the preview marker and redraws the
 * line, and each activation either drops a copy of the marker or hands over to PathDone. Points in
 * the path list belong to this behaviour, which destroys them on cancel or stop; PathDone passes
 * them to the issued command, whose completion destroys them.
 */
using CrossPlatformInput;
using System.Numerics;
using Engine;
using Engine.Effects;

/// <summary>
/// Lays a patrol path point by point: each press drops a point, drawn as a line on to the marker; aiming back at the
/// first point snaps onto it and the next press closes the loop; "PathDone" held finishes an open path.
/// </summary>
public class ApplyPathBehaviour : ApplyCommandBehaviour
{
    const float SnapDistance = 0.25f;

    public PathPointPreview? pathPointPreview;
    public bool running;
    [NonSerializedField] public List<Transform> path = new();
    public LineRenderer? line;
    public Vector3 previousPosition;
    [NonSerializedField] public List<Vector3> linePoints = new();

    /// <summary>Raised whenever the path being placed changes.</summary>
    public event Action? onChanged;

    /// <summary>Points placed so far.</summary>
    public int pathCount => path.Count;

    public override void StartBehaviour(ICommandExecuter? executer)
    {
        if (line == null) line = GetComponent<LineRenderer>() ?? AddLine();
        linePoints.Clear();
        running = true;
        pathPointPreview?.Init();
        path.Clear();
        ClearLine();
        onChanged?.Invoke();
    }

    LineRenderer AddLine()
    {
        var made = gameObject.AddComponent<LineRenderer>();
        made.useWorldSpace = true;
        return made;
    }

    protected override void Update()
    {
        if (!running || pathPointPreview == null) return;
        pathPointPreview.Process();
        var marker = pathPointPreview.transform;
        // Moving the marker itself makes the distance test in Activate pass on the next press. At
        // least three points are needed, so a loop can't close on a path of one or two.
        if (path.Count > 2 && Vector3.Distance(marker.position, path[0].position) < SnapDistance) marker.position = path[0].position;
        // The comparison is with the position last drawn, not last frame's, so slow drift adds up
        // until it passes 0.01 and triggers a redraw.
        if (Vector3.Distance(marker.position, previousPosition) > 0.01f)
        {
            previousPosition = marker.position;
            DrawLine();
        }
    }

    void DrawLine()
    {
        if (line == null) return;
        if (path.Count == 0)
        {
            ClearLine();
            return;
        }
        linePoints.Clear();
        foreach (var point in path) linePoints.Add(point.position);
        // The marker is the line's last vertex: three placed points give four positions, the
        // fourth following the aim.
        if (pathPointPreview != null) linePoints.Add(pathPointPreview.transform.position);
        line.positionCount = linePoints.Count;
        for (int i = 0; i < linePoints.Count; i++) line.SetPosition(i, linePoints[i]);
    }

    void ClearLine()
    {
        if (line != null) line.positionCount = 0;
    }

    public override void StopBehaviour()
    {
        running = false;
        pathPointPreview?.SetEnabled(false);
        // Points of a path already issued are no longer in this list, so stopping here leaves that
        // patrol's points alone.
        foreach (var point in path)
            if (point != null) Destroy(point.gameObject);
        path.Clear();
        ClearLine();
        onChanged?.Invoke();
    }

    public override Type? ExpectedInterfaceType() => null;

    public override bool CanUse(ICommandAssignable? assignable, out string reason)
    {
        reason = "";
        return pathPointPreview != null && pathPointPreview.IsInAvailablePosition;
    }

    public override bool Activate(ICommandExecuter? executer, ICommandAssignable? target, Action? onDone)
    {
        if (pathPointPreview == null) return false;
        // Tested before a point is dropped, so the finishing press adds no point at the marker.
        if (InputManager.GetButton("PathDone")) return PathDone(executer, target, onDone, false);
        var marker = pathPointPreview.transform;
        if (path.Count > 2 && Vector3.Distance(marker.position, path[0].position) < SnapDistance) return PathDone(executer, target, onDone, true);
        var point = Instantiate(pathPointPreview.gameObject, marker.position, marker.rotation);
        point.name = "PatrolPoint";
        path.Add(point.transform);
        DrawLine();
        onChanged?.Invoke();
        // Nothing applied yet: the panel stays as it is.
        return false;
    }

    public bool PathDone(ICommandExecuter? executer, ICommandAssignable? target, Action? onDone, bool loop)
    {
        if (path.Count < 2) return false;
        // The first transform is added again, not copied: A, B, C becomes A, B, C, A.
        if (loop) path.Add(path[0]);
        foreach (var point in path) point.gameObject.SetActive(false);
        var points = path;
        // A new list is needed because the payload and the completion callback keep the old one;
        // clearing it would empty the issued route.
        path = new List<Transform>();
        ClearLine();
        onChanged?.Invoke();
        Analytics.SendEntry(Entry(Analytics.commandApply, executer, analyticsID), "/");
        return Issued(Commands()?.ExecuteCommand(commandID, executer, null, points, _ =>
        {
            // A loop holds its first point twice; it goes once.
            foreach (var point in new HashSet<Transform>(points))
                if (point != null) Destroy(point.gameObject);
            onDone?.Invoke();
        }) ?? false);
    }

    /// <summary>Takes back the last point; only an empty path lets the panel drop the selection.</summary>
    public override bool Cancel()
    {
        if (path.Count == 0) return true;
        var last = path[^1];
        path.RemoveAt(path.Count - 1);
        if (last != null) Destroy(last.gameObject);
        // Removing the only point leaves the path empty, and DrawLine then clears the line.
        DrawLine();
        onChanged?.Invoke();
        return false;
    }
}
