/*
 * Registers enabled wire points, threads them into the wire being drawn and carries signals over
 * the result. AddPoint appends to currentWire, opening one when there is none, and wiresMap
 * records the wire of each point; Update lets go of the current wire when placing ends. OnPlacing
 * links coinciding points in both directions. SendSignal first gathers what those links and wires
 * reach, then signals it.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Placer;

/// <summary>
/// Draws a wire through the wire points of parts placed one after another, connects points placed on top of each
/// other and floods signals through connections and wires, reaching every point once.
/// </summary>
public class WiresManager : AbstractSingleton<WiresManager>
{
    const float CoincideDistance = 0.1f;

    public List<WirePoint> points = new();
    public BuildingPlacer? buildingPlacer;
    public Transform? cam;
    public LineRenderer? lineRendererTemplate;
    public Material[] cableMaterials = Array.Empty<Material>();
    public BuildingPlacer.BuildMode prevBuildingMode;
    public Wire? currentWire;
    public WirePoint? lastPoint;
    public Dictionary<WirePoint, Wire> wiresMap = new();
    public List<WirePoint> processingPoints = new();

    static WiresManager? live;
    BuildingManager? listened;
    bool warned;

    static WiresManager() => Runtime.RegisterReset(static () => live = null);

    /// <summary>The manager of the loaded scene, if it has one; never makes one.</summary>
    public static WiresManager? Live => live != null ? live : null;

    protected override void Initialize()
    {
        live = this;
        Listen();
    }

    protected override void Start()
    {
        Listen();
        if (buildingPlacer == null || cam == null || lineRendererTemplate == null)
            Warn($"The wires manager {name} has no " + (buildingPlacer == null ? "placer" : cam == null ? "camera" : "line template") + ": wires are joined but not drawn");
    }

    /// <summary>
    /// Called from both Initialize and Start because the building manager may not exist yet at the
    /// first call; the listened check keeps the handlers from being added twice.
    /// </summary>
    void Listen()
    {
        if (listened != null || BuildingManager.Instance == null) return;
        listened = BuildingManager.Instance;
        listened.OnPlacingBuildingPartEvent.AddListener(OnPlacing);
        listened.OnDestroyingBuildingPartEvent.AddListener(OnDestroying);
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the manager that was subscribed to, which need not be the present
        // Instance.
        if (listened != null)
        {
            listened.OnPlacingBuildingPartEvent.RemoveListener(OnPlacing);
            listened.OnDestroyingBuildingPartEvent.RemoveListener(OnDestroying);
        }
        // Clears the reference only if it is still this one, so a newer manager stays registered.
        if (ReferenceEquals(live, this)) live = null;
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        EngineLog.LogWarning(message, this);
    }

    void OnDestroying(BuildingPart part) { }

    void OnPlacing(BuildingPart part)
    {
        if (buildingPlacer != null && buildingPlacer.m_BuildMode != BuildingPlacer.BuildMode.PLACE) return;
        var p = part.GetComponentInChildren<WirePoint>();
        if (p == null) return;
        bool inWire = false;
        // Loops over a copy, so onConnected listeners may change the map meanwhile.
        foreach (var (q, wire) in wiresMap.ToArray())
        {
            if (!q || Vector3.Distance(q.position, p.position) > CoincideDistance) continue;
            // The point's own entry lands here too, at distance zero in a wire that contains it. A
            // point already in a wire therefore links only to points of other wires and skips the
            // scan of all points below.
            if (wire.Contains(p)) { inWire = true; continue; }
            q.AddConnection(p);
            p.AddConnection(q);
        }
        if (inWire) return;
        foreach (var q in points)
        {
            if (ReferenceEquals(q, p) || !q || Vector3.Distance(q.position, p.position) > CoincideDistance) continue;
            q.AddConnection(p);
            p.AddConnection(q);
        }
    }

    public void AddPoint(WirePoint p)
    {
        if (!points.Contains(p)) points.Add(p);
        // A loaded scene brings its parts in one after another: they are not being wired.
        if (SaveController.IsLoading) return;
        if (currentWire == null)
        {
            LineRenderer? line = null;
            if (lineRendererTemplate != null)
            {
                line = Instantiate(lineRendererTemplate);
                line.name = "Wire";
                line.positionCount = 0;
                line.gameObject.SetActive(true);
            }
            else Warn($"The wires manager {name} has no line template: wires are joined but not drawn");
            currentWire = new Wire(line, null);
        }
        // Without a camera the rays start at the new point itself.
        currentWire.AddPoint(p, cam != null ? cam.position : p.position);
        wiresMap[p] = currentWire;
        lastPoint = p;
    }

    /// <summary>
    /// A wire that loses its last point is destroyed with its line; if it was the current one, the
    /// next AddPoint opens a new wire.
    /// </summary>
    public void RemovePoint(WirePoint p)
    {
        points.Remove(p);
        if (wiresMap.TryGetValue(p, out var wire))
        {
            wire.RemovePoint(p);
            if (wire.PointCount == 0)
            {
                wire.Destroy();
                if (ReferenceEquals(wire, currentWire)) currentWire = null;
            }
            wiresMap.Remove(p);
        }
        // The fallback is the newest registered point, which may belong to another wire or none;
        // Update checks for that before using it.
        lastPoint = points.Count > 0 ? points[^1] : null;
    }

    protected override void Update()
    {
        // Acts only on a change of mode. Going from PLACE to NONE ends the drawing, but the
        // finished wire stays in wiresMap and still carries signals.
        if (buildingPlacer != null && buildingPlacer.m_BuildMode != prevBuildingMode)
        {
            prevBuildingMode = buildingPlacer.m_BuildMode;
            if (prevBuildingMode == BuildingPlacer.BuildMode.NONE && buildingPlacer.m_LastBuildMode == BuildingPlacer.BuildMode.PLACE)
                currentWire = null;
        }
        // Redrawn each frame so the line follows its last point as it moves. A wire's first point
        // has no segment, hence the key check.
        if (currentWire != null && lastPoint != null && currentWire.linePoints.ContainsKey(lastPoint)) currentWire.Update(lastPoint);
    }

    /// <summary>
    /// The list grows while it is walked. If A is linked to B, and B shares a wire with C, starting
    /// from A gives A, B, C, each once.
    /// </summary>
    public void SendSignal(List<WirePoint> start)
    {
        var work = new List<WirePoint>();
        foreach (var p in start)
            if (p && !work.Contains(p)) work.Add(p);
        // Each wire is expanded once, however many of its points are reached.
        var visited = new HashSet<Wire>();
        for (int i = 0; i < work.Count; i++)
        {
            var point = work[i];
            foreach (var q in point.connectedPoints)
                // A destroyed part's point stays in its neighbours' lists: it must not carry the signal on.
                if (q && !work.Contains(q)) work.Add(q);
            if (wiresMap.TryGetValue(point, out var wire) && visited.Add(wire))
                foreach (var q in wire.wirePoints)
                    if (q && !work.Contains(q)) work.Add(q);
        }
        // Signals go out only after the walk has finished, so listeners that change links or wires
        // do not alter who is reached this time.
        foreach (var point in work)
        {
            // A listener may send another signal from inside Signal; that nested call skips points
            // already marked here.
            if (processingPoints.Contains(point)) continue;
            processingPoints.Add(point);
            point.Signal();
        }
        foreach (var point in work) processingPoints.Remove(point);
    }

    public void SendSignal(List<Transform> transforms)
    {
        var list = new List<WirePoint>();
        // The break adds a point once even when several transforms lie within reach of it.
        foreach (var p in points)
            foreach (var t in transforms)
                if (t != null && Vector3.Distance(p.position, t.position) <= CoincideDistance) { list.Add(p); break; }
        SendSignal(list);
    }
}
