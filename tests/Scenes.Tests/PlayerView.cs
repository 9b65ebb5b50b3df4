using System.Numerics;
using CrossPlatformInput;
using Engine;

namespace Quabo.Scenes.Tests;

/// <summary>Turning the first-person view as the mouse would, shared by the play-scene tests.</summary>
static class PlayerView
{
    /// <summary>Pitch and yaw in degrees that point a view at <paramref name="eye"/> toward <paramref name="target"/>.</summary>
    public static (float pitch, float yaw) AnglesTo(Vector3 eye, Vector3 target)
    {
        var d = target - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        return (pitch, yaw);
    }

    /// <summary>Turns the view toward a point and lets three frames pass for the aim to settle; gives the yaw.</summary>
    public static float Aim(Demo_FirstPersonCamera view, Transform eye, Vector3 target, float extraYaw = 0f)
    {
        var (pitch, yaw) = AnglesTo(eye.position, target);
        view.SetCameraRotation(new Vector3(pitch, yaw + extraYaw, 0f));
        Runtime.Frames(3);
        return yaw + extraYaw;
    }
}
