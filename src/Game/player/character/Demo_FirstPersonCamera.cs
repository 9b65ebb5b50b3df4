using System.Numerics;
using Engine;
using Keldra.Core;

/// <summary>
/// The first-person rig on the player's body: look input turns the body about the vertical axis and tilts the
/// camera child; while <see cref="rotateCamera"/> is set (seated) the camera turns alone within yaw limits.
/// With <see cref="m_LockCursor"/> the cursor is locked and hidden; holding LeftAlt frees it to click the HUD.
/// </summary>
public class Demo_FirstPersonCamera : Behaviour
{
    public const Key FreeCursorKey = Key.LeftAlt;

    public bool m_LockCursor = true;
    public float m_XSensitivity = 2f;
    public float m_YSensitivity = 2f;
    public bool m_ClampVerticalRotation = true;
    public float m_MinimumX = -90f;
    public float m_MaximumX = 90f;
    public bool m_UseSmoothing;
    public float m_SmoothSpeed = 10f;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public Engine.Camera? m_Camera;
    public bool rotateCamera;
    public float m_MinimumY = -90f;
    public float m_MaximumY = 90f;
    public bool unscaledTime;

    protected override void Awake()
    {
        Setup();
        if (m_LockCursor) LockCursor(true);
    }

    void Setup()
    {
        if (m_Camera == null) m_Camera = GetComponentInChildren<Engine.Camera>();
        m_CharacterTargetRot = transform.rotation;
        if (m_Camera != null) m_CameraTargetRot = m_Camera.transform.localRotation;
    }

    protected override void OnEnable()
    {
        Setup();
        m_CharacterTargetRot = QuaternionUtil.Euler(0f, QuaternionUtil.ToEuler(m_CharacterTargetRot).Y, 0f);
    }

    static void LockCursor(bool locked)
    {
        Input.cursorLocked = locked;
        Input.cursorVisible = !locked;
    }

    protected override void LateUpdate()
    {
        if (m_LockCursor) LockCursor(!Input.GetKey(FreeCursorKey));
        var look = Demo_InputHandler.Instance?.Look ?? Vector2.Zero;
        Look(look.X * m_XSensitivity, look.Y * m_YSensitivity);
        Apply(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Turns the targets by <paramref name="yRot"/> degrees of yaw and <paramref name="xRot"/> of pitch.</summary>
    internal void Look(float yRot, float xRot)
    {
        if (m_ClampVerticalRotation)
        {
            // Summed as angles before clamping: composed as rotations, a step past the vertical folds back
            // (92 degrees reads as 88 turned round) and the view never reaches straight down.
            var e = SignedEuler(m_CameraTargetRot);
            float pitch = Math.Clamp(Wrap180(e.X + xRot), m_MinimumX, m_MaximumX);
            if (rotateCamera)
            {
                float yaw = Math.Clamp(Wrap180(e.Y + yRot), m_MinimumY, m_MaximumY);
                m_CameraTargetRot = QuaternionUtil.Euler(pitch, yaw, 0f);
            }
            else
            {
                // A yaw the camera took on its own while seated goes to the body, so leaving the seat does not
                // turn the view; otherwise the camera has none.
                m_CharacterTargetRot *= QuaternionUtil.Euler(0f, yRot + e.Y, 0f);
                m_CameraTargetRot = QuaternionUtil.Euler(pitch, 0f, 0f);
            }
            return;
        }

        m_CameraTargetRot *= QuaternionUtil.Euler(xRot, 0f, 0f);
        var euler = QuaternionUtil.ToEuler(m_CameraTargetRot);
        if (rotateCamera)
        {
            m_CameraTargetRot = QuaternionUtil.Euler(euler.X, euler.Y + yRot, 0f);
            m_CameraTargetRot = ClampYaw(m_CameraTargetRot);
        }
        else
        {
            m_CharacterTargetRot *= QuaternionUtil.Euler(0f, yRot, 0f);
            m_CameraTargetRot = QuaternionUtil.Euler(euler.X, 0f, 0f);
        }
    }

    Quaternion ClampYaw(Quaternion q)
    {
        var e = QuaternionUtil.ToEuler(q);
        e.Y = Math.Clamp(Wrap180(e.Y), m_MinimumY, m_MaximumY);
        return QuaternionUtil.Euler(e);
    }

    internal void Apply(float dt)
    {
        if (rotateCamera) m_CharacterTargetRot = transform.rotation;
        else if (m_UseSmoothing) transform.rotation = QuaternionUtil.Slerp(transform.rotation, m_CharacterTargetRot, m_SmoothSpeed * dt);
        else transform.rotation = m_CharacterTargetRot;

        if (m_Camera == null) return;
        var cam = m_Camera.transform;
        cam.localRotation = m_UseSmoothing ? QuaternionUtil.Nlerp(cam.localRotation, m_CameraTargetRot, m_SmoothSpeed * dt) : m_CameraTargetRot;
    }

    /// <summary>Sets body and camera from Euler degrees (x pitch, y yaw, z roll).</summary>
    public void SetCameraRotation(Vector3 euler)
    {
        if (m_Camera == null) Setup();
        float x = Wrap180(euler.X), y = Wrap180(euler.Y);
        if (m_ClampVerticalRotation) x = Math.Clamp(x, m_MinimumX, m_MaximumX);
        if (rotateCamera)
        {
            y = Math.Clamp(y, m_MinimumY, m_MaximumY);
            m_CameraTargetRot = QuaternionUtil.Euler(x, y, euler.Z);
        }
        else
        {
            m_CameraTargetRot = QuaternionUtil.Euler(x, 0f, euler.Z);
            m_CharacterTargetRot = QuaternionUtil.Euler(0f, y, 0f);
        }
        Apply(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    internal static float Wrap180(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }

    static Vector3 SignedEuler(Quaternion q)
    {
        var e = QuaternionUtil.ToEuler(q);
        return new Vector3(Wrap180(e.X), Wrap180(e.Y), Wrap180(e.Z));
    }
}
