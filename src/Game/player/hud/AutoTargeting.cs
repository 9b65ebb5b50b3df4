/*
 * Turns a tap into a steered look and a button press. Each Update first releases a pending "Act",
 * then feeds the pointer to BeginTouch, Drag or EndTouch, and last runs Steer. EndTouch picks the
 * point and sets target; Steer writes the look axes frame after frame until the view is centred or
 * the brake cancels. SetTarget starts the same steering without a tap.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;
using Keldra.Interactions;

/// <summary>
/// A short tap on an interactive object near the camera turns the view onto it through the look axes and, once
/// centred, presses "Act" for one frame. Touches that start on blocking UI, and drags, are not taps.
/// </summary>
// Between the look stick's mapper and the player's input record: while steering, the axes written here are the
// ones the first-person rig reads in this frame.
[ExecutionOrder(-45)]
public class AutoTargeting : Behaviour
{
    public Camera? cam;
    public Transform? target;
    public MobileFPCInput? input;
    public IBrakeSignalProvider? brakeProvider;
    public Controllable? controller;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public string lookXAxisName = "Mouse X";
    public string lookYAxisName = "Mouse Y";
    public string jumpStateName = "Jump";
    public string runStateName = "Run";
    public float lookX;
    public float lookY;
    public float rotationSens = 1f;
    public EngineEvent<Transform> onFoucused = new();
    public EngineEvent<Transform> onBreak = new();
    public Transform? targetObject;
    /// <summary>
    /// Set by a press on blocking UI or by a drag, and kept until the touch ends or a new one
    /// begins.
    /// </summary>
    public bool skipThisTap;
    public Vector3 startPos;
    public Vector3 focusPoint;
    public bool dropButton;
    public float maxDist = 2.5f;

    const float DragPixels = 3f, TapRadius = 0.01f;
    readonly List<RaycastResult> uiHits = new();
    /// <summary>
    /// Reused for each tap; only the first entries, up to the count the cast returns, belong to the
    /// current one.
    /// </summary>
    readonly RaycastHit[] hits = new RaycastHit[32];

    public void SetTarget(Transform? newTarget) => target = newTarget;

    protected override void Update()
    {
        // Steer pressed "Act" in the previous Update. Releasing it before any other work, ahead of
        // the early return below, limits the press to one frame.
        if (dropButton)
        {
            InputManager.SetButtonUp("Act");
            dropButton = false;
        }
        if (ReadPointer(out var phase, out var position))
        {
            if (phase == TouchPhase.Began) BeginTouch(position);
            else if (phase is TouchPhase.Moved or TouchPhase.Stationary) Drag(position);
            else if (phase == TouchPhase.Ended && !EndTouch(position)) return;
        }
        Steer();
    }

    protected override void OnDisable()
    {
        // Axes and states hold what was last written, so they are cleared here or the view would
        // keep turning after steering stops.
        if (controller == null) return;
        controller.SetAxis(horizontalAxisName, 0f);
        controller.SetAxis(verticalAxisName, 0f);
        controller.SetAxis(lookXAxisName, 0f);
        controller.SetAxis(lookYAxisName, 0f);
        controller.SetState(jumpStateName, false);
        controller.SetState(runStateName, false);
    }

    // The primary pointer: the left mouse button (at the screen centre while the cursor is locked), else the first finger.
    static bool ReadPointer(out TouchPhase phase, out Vector2 position)
    {
        position = Input.cursorLocked ? new Vector2(Screen.width / 2f, Screen.height / 2f) : Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) { phase = TouchPhase.Began; return true; }
        if (Input.GetMouseButtonUp(0)) { phase = TouchPhase.Ended; return true; }
        // A held button reports Moved even when still; Drag judges by distance, so this costs
        // nothing. With the cursor locked the position stays at the centre and a press does not
        // become a drag.
        if (Input.GetMouseButton(0)) { phase = TouchPhase.Moved; return true; }
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            phase = touch.phase == TouchPhase.Canceled ? TouchPhase.Ended : touch.phase;
            position = touch.position;
            return true;
        }
        phase = TouchPhase.Canceled;
        return false;
    }

    void BeginTouch(Vector2 position)
    {
        skipThisTap = false;
        startPos = new Vector3(position, 0f);
        var events = EventSystem.current;
        if (events == null) return;
        uiHits.Clear();
        events.RaycastAll(position, uiHits);
        foreach (var hit in uiHits)
        {
            var go = hit.gameObject;
            // SkipUIBlocking is looked for on the hit object itself, not on its parents. One hit
            // without it is enough to reject the tap.
            if (go != null && go.GetComponent<SkipUIBlocking>() == null)
            {
                skipThisTap = true;
                break;
            }
        }
    }

    void Drag(Vector2 position)
    {
        if (skipThisTap) return;
        // Measured from the start point, not from the last frame: an offset of (3, 0) is still a
        // tap, (3, 1) is about 3.16 pixels and a drag. Coming back does not undo it.
        if (Vector2.Distance(position, new Vector2(startPos.X, startPos.Y)) > DragPixels) skipThisTap = true;
    }

    /// <summary>False when the touch was not a tap: the frame's work ends there.</summary>
    bool EndTouch(Vector2 position)
    {
        if (skipThisTap)
        {
            skipThisTap = false;
            return false;
        }
        if (cam == null) return true;
        var ray = cam.ScreenPointToRay(position);
        var viewer = cam.transform.root;
        // The cast has no length limit and its results come in no promised order, so they are
        // sorted before the nearest-first walk, and reach is checked per hit.
        int count = Physics.SphereCastNonAlloc(ray.origin, TapRadius, ray.direction, hits, float.PositiveInfinity, ~Physics.IgnoreRaycastLayer);
        SortByDistance(count);
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            var collider = hit.collider;
            // The cast starts inside the viewer's own body, which hides nothing.
            if (collider == null || collider.transform.IsChildOf(viewer)) continue;
            if (collider.GetComponentInParent<IInteractable>() != null)
            {
                // Hits run nearest first, so once one is out of reach those behind it are too, and
                // no new target is set.
                if (hit.distance > maxDist) continue;
                // Steering aims at a marker placed on the touched point, not at the object's
                // pivot, which may lie well off it.
                target = targetObject;
                if (targetObject != null) targetObject.position = hit.point;
                focusPoint = hit.point;
                break;
            }
            if (collider.isTrigger) continue;
            // A solid object hides what lies behind it.
            break;
        }
        return true;
    }

    /// <summary>
    /// Insertion sort in place over the first count entries; the rest of the buffer is stale and
    /// stays untouched.
    /// </summary>
    void SortByDistance(int count)
    {
        for (int i = 1; i < count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    void Steer()
    {
        if (target == null || cam == null) return;
        // The brake hands control back to the player's input and drops the target without pressing
        // "Act".
        if (brakeProvider != null && brakeProvider.Brake)
        {
            if (input != null) input.enabled = true;
            onBreak.Invoke(target);
            target = null;
            return;
        }
        if (input != null && input.enabled) input.enabled = false;
        var camTransform = cam.transform;
        var toTarget = target.position - camTransform.position;
        // Normalising a near-zero vector would give NaN. A zero direction makes both angles 0
        // below, which counts as centred.
        var d = toTarget.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toTarget);
        var forward = camTransform.forward;
        var right = camTransform.right;
        // Pitch is measured in the plane across the camera's right axis, yaw on the ground plane
        // about world up, so neither error leaks into the other axis.
        float pitch = SignedAngle(ProjectOnPlane(forward, right), ProjectOnPlane(d, right), right);
        float yaw = SignedAngle(Flat(forward), Flat(d), Vector3.UnitY);
        lookY = pitch / -100f;
        lookX = yaw / 100f;
        if (controller != null)
        {
            controller.SetAxis(horizontalAxisName, 0f);
            controller.SetAxis(verticalAxisName, 0f);
            // The rate follows the error, with a floor that keeps small corrections moving and a cap on large ones.
            controller.SetAxis(lookXAxisName, rotationSens * lookX * Math.Clamp(MathF.Abs(10f * lookX), 0.5f, 2f));
            controller.SetAxis(lookYAxisName, rotationSens * lookY * Math.Clamp(MathF.Abs(10f * lookY), 0.5f, 2f));
            controller.SetState(jumpStateName, false);
            controller.SetState(runStateName, false);
        }
        // 0.01 stands for one degree, since the angles were divided by 100.
        if (MathF.Abs(lookX) < 0.01f && MathF.Abs(lookY) < 0.01f)
        {
            var focused = target;
            // Cleared before the event, so a listener that calls SetTarget keeps its new target.
            target = null;
            if (input != null) input.enabled = true;
            onFoucused.Invoke(focused);
            // Reach is checked again because the camera may have moved since the tap.
            if (Vector3.Distance(focusPoint, camTransform.position) < maxDist)
            {
                InputManager.SetButtonDown("Act");
                dropButton = true;
            }
        }
    }

    static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) => v - Vector3.Dot(v, normal) * normal;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Degrees from -180 to 180, positive when the turn follows the right-hand rule about axis:
    /// from +Z to +X about +Y is 90. The clamp stops rounding from pushing Acos into NaN.
    /// </summary>
    static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / (fromLength * toLength), -1f, 1f);
        float angle = MathF.Acos(cos) * 180f / MathF.PI;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }
}
