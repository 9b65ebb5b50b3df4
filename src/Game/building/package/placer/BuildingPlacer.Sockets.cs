/*
 * Finds the socket the preview should snap to and moves the preview into it. GetClosestSocket runs
 * first and leaves its choice in m_CurrentSocket, searching either along the aim ray or in a
 * sphere around the caster; HandleSnapping then poses the preview there. When no socket is chosen,
 * HandlePlacing falls back to HandleFree. The two buffers are reused between frames, so only the
 * entries below the count of the latest query are valid.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Trellmark.Features.Runtime.Buildings.Placer;

public partial class BuildingPlacer
{
    // Sized from the socket registry and grown only when it grows, so the search allocates nothing per frame.
    Collider[] socketColliders = [];
    RaycastHit[] socketHits = [];

    /// <summary>Chooses the socket the preview snaps to this frame; true when one was chosen.</summary>
    public bool GetClosestSocket()
    {
        if (disableSockets)
        {
            m_CurrentSocket = null;
            return false;
        }
        var preview = m_CurrentPreview;
        if (preview == null) return false;
        // A part without a basics condition has nothing that tells it to ignore sockets.
        var basics = preview.TryGetBasicsCondition;
        if (basics != null && basics.m_IgnoreSocket)
        {
            info = "Ignore sockets";
            return false;
        }

        // The old choice is kept for comparison and the field is emptied, because the searches
        // write it only when they find something.
        var previous = m_CurrentSocket;
        m_CurrentSocket = null;
        var manager = BuildingManager.Instance;
        int socketCount = manager == null ? 0 : manager.RegisteredBuildingSockets.Count;
        var ray = m_RaycastSettings.GetRay();

        if (m_SnappingSettings.m_Type == DetectionType.RAYCAST) SearchByRay(ray, socketCount);
        else SearchByOverlap(preview, ray, socketCount);

        // Only a socket that lost the preview is released; one chosen again stays snapped.
        if (previous != null && previous != m_CurrentSocket) previous.Unsnap(preview);
        if (m_CurrentSocket != null)
        {
            m_CurrentPreviewRotationInSocket = GetRotationInSocket(m_CurrentSocket);
            info = m_CurrentSocket.gameObject.name;
            return true;
        }
        info = "";
        return false;
    }

    void SearchByRay(Ray ray, int socketCount)
    {
        if (socketHits.Length < socketCount) socketHits = new RaycastHit[socketCount];
        // With no registered sockets the query is skipped, so an empty buffer is not passed on.
        int count = socketCount == 0 ? 0 : Physics.RaycastNonAlloc(ray.origin, ray.direction, socketHits, m_RaycastSettings.m_Distance, m_SnappingSettings.m_LayerMask);
        if (log) info = "Ray " + count;
        // The last socket the query returns wins; this mode makes no fit, busy, reach or angle test.
        for (int i = 0; i < count; i++)
        {
            var socket = socketHits[i].collider.GetComponent<BuildingSocket>();
            if (socket != null) m_CurrentSocket = socket;
        }
    }

    void SearchByOverlap(BuildingPart preview, Ray ray, int socketCount)
    {
        var caster = m_RaycastSettings.GetCaster;
        int capacity = socketCount * 2;
        if (socketColliders.Length < capacity) socketColliders = new Collider[capacity];
        int count = caster == null || capacity == 0 ? 0
            : Physics.OverlapSphereNonAlloc(caster.position, m_RaycastSettings.m_Distance, socketColliders, m_SnappingSettings.m_LayerMask);
        if (log) info = "Not ray " + count;

        var settings = preview.m_PreviewSettings;
        // A part may bring its own angle limit in place of the placer's.
        float limit = settings.m_OverrideSocketSnappingAngle ? settings.m_SnappingAngle : m_SnappingSettings.m_MaxAngle;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var candidate = socketColliders[i];
            // Emptied once read, so the buffer does not hold on to colliders that are destroyed
            // later.
            socketColliders[i] = null!;
            if (!m_RaycastSettings.m_Through && HiddenBehindPart(ray.origin, candidate))
            {
                if (log) EngineLog.Log("Skip " + i + ") " + candidate + " hidden", this);
                continue;
            }
            var socket = candidate.GetComponent<BuildingSocket>();
            if (socket == null || !socket.IsEnabled() || !socket.IsFitting(preview, false) || !CloseFromPosition(socket.transform.position))
            {
                if (log) EngineLog.Log("Skip " + i + ") " + candidate + " " + (socket != null && socket.IsFitting(preview, false) ? "True" : "False"), this);
                continue;
            }
            // A mountable socket takes only a preview that carries a Mountable component.
            if (socket is MountableSocket && preview.GetComponent<Mountable>() == null) continue;

            // The socket nearest the aim line wins, not the nearest in space. With a limit of 35
            // and angles of 20 (busy), 25 and 30, the second is chosen: IsBusy is asked last, and
            // a busy socket leaves the best angle unchanged for the others.
            float angle = AimAngle(ray, socket.SocketPoint);
            if (log) EngineLog.Log(i + ") " + candidate + " True " + angle, this);
            // Ties keep the earlier candidate.
            if (angle < limit && angle < best && !socket.IsBusy(preview))
            {
                best = angle;
                m_CurrentSocket = socket;
            }
        }
    }

    bool HiddenBehindPart(Vector3 origin, Collider candidate)
    {
        // The line ends at the candidate's bounds rather than its centre. A hit hides the
        // candidate only when it belongs to a building part, so terrain and other objects do not.
        var end = candidate.ClosestPointOnBounds(origin);
        return Physics.Linecast(origin, end, out var hit, m_RaycastSettings.m_LayerMask) && hit.collider.GetComponentInParent<BuildingPart>() != null;
    }

    static float AimAngle(Ray ray, Vector3 point)
    {
        var toPoint = point - ray.origin;
        // With a direction or distance of nearly zero the angle has no meaning, so the point
        // counts as aimed at exactly.
        if (ray.direction.Length() * toPoint.Length() < 1e-15f) return 0f;
        return MathUtil.Angle(ray.direction, toPoint);
    }

    /// <summary>Whether a socket is within reach of the caster; from above every socket is.</summary>
    public bool CloseFromPosition(Vector3 position)
    {
        if (m_RaycastSettings.m_ViewType == RaycastType.TOP_DOWN_VIEW) return true;
        var caster = m_RaycastSettings.GetCaster;
        if (caster == null) return false;
        float distance = m_RaycastSettings.m_Distance;
        // Squares are compared to save the root. A socket exactly at the distance is out of reach.
        return Vector3.DistanceSquared(caster.position, position) < distance * distance;
    }

    /// <summary>Lets the chosen socket pull the preview into its pose.</summary>
    public void HandleSnapping()
    {
        var preview = m_CurrentPreview;
        var socket = m_CurrentSocket;
        if (preview == null || socket == null) return;
        // The socket's pose for this kind of preview; without one the preview stays where it is.
        var point = socket.GetOffset(preview);
        if (point == null) return;

        var target = socket.transform.TransformPoint(point.m_Position);
        var targetRotation = socket.transform.rotation * QuaternionUtil.Euler(point.m_Rotation);
        // Compared before Snap moves the preview, so the flag tells whether it was still away from
        // the pose when the frame began.
        m_PreviewIsLerping = Vector3.Distance(preview.transform.position, target) > 0.001f
            || RotationAngle(preview.transform.rotation, targetRotation) > 0.001f;

        socket.Snap(preview, point, m_CurrentPreviewRotationInSocket);

        // The event marks a change of socket, so it is not raised again while the preview stays on
        // the same one.
        if (preview.AttachedBuildingSocket != socket)
        {
            preview.AttachedBuildingSocket = socket;
            OnBuildingPartSocketEvent.Invoke(preview);
        }
        else preview.AttachedBuildingSocket = socket;
    }

    static float RotationAngle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.999999 the turn is under about 0.16° and counts as none, which keeps rounding noise
        // from looking like movement.
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > 0.999999f ? 0f : QuaternionUtil.Angle(a, b);
    }
}
