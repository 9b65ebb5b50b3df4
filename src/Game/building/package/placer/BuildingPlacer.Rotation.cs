/*
 * Keeps the preview's turns as Euler angles: one for free movement and one remembered for each
 * socket. RotatePreview changes the stored angles and leaves the transform alone; HandleFree and
 * HandleSnapping apply them on the next update. The dictionary is the lasting record for sockets,
 * and m_CurrentPreviewRotationInSocket is a working copy of the chosen socket's entry.
 */
using System.Numerics;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Trellmark.Features.Runtime.Buildings.Placer;

public partial class BuildingPlacer
{
    /// <summary>Turns the preview by one step: its extra turn on the chosen socket, else its free rotation.</summary>
    public void RotatePreview(Vector3 axis, bool reverse)
    {
        if (m_CurrentPreview == null) return;
        var step = reverse ? -axis : axis;
        if (m_CurrentSocket != null)
        {
            m_CurrentPreviewRotationInSocket = NormalizeAngles(m_CurrentPreviewRotationInSocket + step);
            // GetClosestSocket reloads the working copy from the dictionary whenever it chooses a
            // socket, so a step that was not saved here would be lost at the next search.
            SaveRotationsInSocket(m_CurrentSocket, m_CurrentPreviewRotationInSocket);
        }
        else
        {
            m_CurrentPreviewRotation = NormalizeAngles(m_CurrentPreviewRotation + step);
        }
    }

    /// <summary>
    /// The axis fields hold whole steps in degrees, not unit axes: with the defaults RotatePreviewY
    /// adds (0, −45, 0), or (0, 45, 0) in reverse.
    /// </summary>
    public void RotatePreviewX(bool reverse) => RotatePreview(m_rotateAxisX, reverse);
    public void RotatePreviewX_90(bool reverse) => RotatePreview(m_rotateAxisX_90, reverse);
    public void RotatePreviewX_180(bool reverse) => RotatePreview(m_rotateAxisX_180, reverse);
    public void RotatePreviewY(bool reverse) => RotatePreview(m_rotateAxisY, reverse);
    public void RotatePreviewY_90(bool reverse) => RotatePreview(m_rotateAxisY_90, reverse);
    public void RotatePreviewY_180(bool reverse) => RotatePreview(m_rotateAxisY_180, reverse);
    public void RotatePreviewZ(bool reverse) => RotatePreview(m_rotateAxisZ, reverse);
    public void RotatePreviewZ_90(bool reverse) => RotatePreview(m_rotateAxisZ_90, reverse);
    public void RotatePreviewZ_180(bool reverse) => RotatePreview(m_rotateAxisZ_180, reverse);

    /// <summary>Each angle into [−180, 180]: the remainder of 360 with its sign, then one turn off beyond ±180.</summary>
    public static Vector3 NormalizeAngles(Vector3 angles) => new(NormalizeAngle(angles.X), NormalizeAngle(angles.Y), NormalizeAngle(angles.Z));

    static float NormalizeAngle(float angle)
    {
        // The remainder keeps the sign of the angle: 270 becomes −90, −200 becomes 160 and 540
        // becomes 180. Both 180 and −180 stay as they are.
        angle %= 360f;
        if (angle > 180f) angle -= 360f;
        else if (angle < -180f) angle += 360f;
        return angle;
    }

    public void SaveRotationsInSocket(BuildingSocket socket, Vector3 rotation) => rotationsInSockets[socket] = rotation;

    /// <summary>The extra turn remembered for the socket; a socket seen for the first time starts at zero.</summary>
    public Vector3 GetRotationInSocket(BuildingSocket socket)
    {
        if (rotationsInSockets.TryGetValue(socket, out var rotation)) return rotation;
        rotationsInSockets[socket] = Vector3.Zero;
        return Vector3.Zero;
    }

    public void ClearSocketsRotations()
    {
        // The working copy goes with the entries, otherwise the next RotatePreview on a socket
        // could add to a turn that was just forgotten.
        rotationsInSockets.Clear();
        m_CurrentPreviewRotationInSocket = Vector3.Zero;
    }
}
