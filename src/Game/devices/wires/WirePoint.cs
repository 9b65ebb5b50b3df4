/*
 * Registers with the live WiresManager while enabled and holds the direct links and listeners of
 * one point; the manager spreads a signal, and Signal tells only this point's listeners.
 */
using Engine;

/// <summary>A point a wire runs through; a signal sent into it reaches its listeners.</summary>
public class WirePoint : Behaviour
{
    public List<WirePoint> connectedPoints = new();
    public event Action? onSignal;
    public event Action<WirePoint>? onConnected;
    Transform? _transform;

    public new Transform transform => _transform ??= base.transform;
    public System.Numerics.Vector3 position => transform.position;

    public List<WirePoint> ConnectedPoints => new(connectedPoints);

    protected override void OnEnable()
    {
        WiresManager.Live?.AddPoint(this);
    }

    protected override void OnDisable()
    {
        WiresManager.Live?.RemovePoint(this);
    }


    /// <summary>
    /// Links one way: the caller adds the reverse link itself. A repeated point is ignored without
    /// raising onConnected.
    /// </summary>
    public void AddConnection(WirePoint point)
    {
        if (connectedPoints.Contains(point)) return;
        connectedPoints.Add(point);
        onConnected?.Invoke(point);
    }

    public void Signal() => onSignal?.Invoke();
}
