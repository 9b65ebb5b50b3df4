using System.Numerics;
using Engine;

/// <summary>
/// The slingshot's pull-back handle: while the player holds the pouch, the hands follow the load line to where it
/// meets the plane the camera looks along, within the load range.
/// </summary>
public class SlingshotFastening : Behaviour
{
    public Transform? cam;
    public Transform? loadLine;
    /// <summary>The nearest and farthest distance along the load line.</summary>
    public Vector2 loadRange = new(0f, 1f);
    public bool inHands;
    public Transform? parent;

    protected override void Start() => parent = transform.parent;

    public void Taked() => inHands = true;

    public void Released()
    {
        transform.SetParent(parent, true);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        inHands = false;
    }

    protected override void Update()
    {
        if (!inHands) return;
        if (cam == null) cam = Camera.main != null ? Camera.main.transform : null;
        if (cam == null || loadLine == null) return;
        if (LoadPoint(cam.position, cam.right, loadLine.position, loadLine.forward, loadRange) is { } point && transform.parent is { } holder)
            holder.position = point;
    }

    /// <summary>
    /// Where the load line crosses the plane through the camera with the camera's right as its normal, clamped to the
    /// range; none when the line runs along the plane or the crossing lies behind the line's start.
    /// </summary>
    public static Vector3? LoadPoint(Vector3 cameraPosition, Vector3 cameraRight, Vector3 origin, Vector3 forward, Vector2 range)
    {
        var n = Vector3.Normalize(cameraRight);
        var dir = Vector3.Normalize(forward);
        float denominator = Vector3.Dot(n, dir);
        if (MathF.Abs(denominator) < MathF.Max(1e-6f * MathF.Abs(denominator), 8f * float.Epsilon)) return null;
        float t = (Vector3.Dot(n, cameraPosition) - Vector3.Dot(n, origin)) / denominator;
        if (!(t > 0f)) return null;
        return origin + dir * Math.Clamp(t, range.X, range.Y);
    }
}
