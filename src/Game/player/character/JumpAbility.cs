/*
 * Splits a jump between two clocks: Update reads the button and detects landing, while FixedUpdate
 * drives the lift as long as IsJumping holds. The jump ends on touch-down, after one second of
 * jump time or through EndJump. Landing starts the camera dip, which Amortize plays in two phases,
 * isAmortizing and then isReturning, sharing one progress counter and one smoothing velocity.
 * Start must run first, as it records the camera position both phases are measured from.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>
/// Jumps on "Jump" or Space from the ground: for up to one second of jump time the body is driven towards an
/// upward speed shaped by the curve; landing dips the camera briefly.
/// </summary>
public class JumpAbility : Behaviour
{
    const int GroundRays = 5;
    const float RaySpread = 0.1f;

    public JumpSettingContainer? jumpSettingContainer;
    public Transform? groundCheckPoint;
    public float groundCheckRayLength = 0.2f;
    public LayerMask groundLayer;
    public AudioClip? clip;
    public Vector3 initialCameraPosition;
    public Vector3 velocity;
    public float amortizationProgress;
    public float jumpProgress;
    public Engine.Camera? mainCamera;
    public Rigidbody? rigidbody;
    public bool wasGroundedLastFrame;
    public bool isAmortizing;
    public bool isReturning;

    public bool IsJumping { get; set; }

    public bool isGrounded => GroundCheck();

    protected override void Start()
    {
        if (mainCamera == null) mainCamera = MainCamera.Camera;
        initialCameraPosition = mainCamera.transform.localPosition;
        if (rigidbody == null) rigidbody = GetComponent<Rigidbody>();
        // The body starts standing; only a real touch-down after leaving the ground dips the camera.
        wasGroundedLastFrame = isGrounded;
    }

    bool GroundCheck()
    {
        if (groundCheckPoint == null) return false;
        var origin = groundCheckPoint.position;
        // One hit is enough: besides the centre ray, four rays 0.1 to the sides still find ground
        // when the centre hangs over an edge.
        for (int i = 0; i < GroundRays; i++)
            if (Physics.Raycast(origin + RayOffset(i), -Vector3.UnitY, groundCheckRayLength, groundLayer)) return true;
        return false;
    }

    static Vector3 RayOffset(int i) => i switch
    {
        1 => new Vector3(RaySpread, 0f, 0f),
        2 => new Vector3(-RaySpread, 0f, 0f),
        3 => new Vector3(0f, 0f, RaySpread),
        4 => new Vector3(0f, 0f, -RaySpread),
        _ => Vector3.Zero,
    };

    protected override void Update()
    {
        bool grounded = isGrounded;
        bool pressed = Input.GetKeyDown(Key.Space) || InputManager.GetButtonDown("Jump");
        if (pressed && grounded && !IsJumping) StartJump();
        // Only the change from airborne to grounded counts as landing, so the frames after
        // take-off in which the rays still reach the ground do not end the jump.
        if (!wasGroundedLastFrame && grounded)
        {
            IsJumping = false;
            StartAmortization();
        }
        wasGroundedLastFrame = grounded;
        if (isAmortizing || isReturning) Amortize(Time.deltaTime);
    }

    // The lift runs in the physics step: added once per frame, the same force lifts higher at a lower frame rate.
    protected override void FixedUpdate()
    {
        if (IsJumping) AdvanceJump(Time.fixedDeltaTime);
    }

    void StartJump()
    {
        if (clip != null && SFXPlayer.Instance) SFXPlayer.Instance!.Play(clip);
        IsJumping = true;
        jumpProgress = 0f;
        if (rigidbody != null)
        {
            var v = rigidbody.velocity;
            // Clearing the vertical speed makes the lift start alike whether the body was moving
            // up or down; the horizontal run is kept.
            rigidbody.velocity = new Vector3(v.X, 0f, v.Z);
        }
        var experiments = ActiveExperimentController.Instance;
        if (experiments && experiments!.currentExperiment != null) Analytics.SendEntry(Analytics.jumpExpMode, "/");
        Analytics.SendEntry(EntryForMode(Analytics.currentMode), "/");
    }

    internal static string EntryForMode(BuildingMenu.Mode mode) => mode switch
    {
        BuildingMenu.Mode.Playmode => Analytics.jumpPlayerMode,
        BuildingMenu.Mode.Assistants => Analytics.jumpAssistantsMode,
        _ => Analytics.jumpEditMode,
    };

    internal void AdvanceJump(float dt)
    {
        float t = jumpProgress + dt;
        // The step that reaches one second only ends the jump and adds no force.
        if (t >= 1f)
        {
            IsJumping = false;
            jumpProgress = 1f;
            return;
        }
        jumpProgress = t;
        if (rigidbody == null || jumpSettingContainer == null) return;
        float c = jumpSettingContainer.JumpCurve.Evaluate(t);
        float vy = rigidbody.velocity.Y;
        // The force is the gap between the present upward speed and a target of c * (10 - 5t).
        // With c = 1 and t = 0.4 the target is 8: a body rising at 3 gets a force of 5, one rising
        // at 9 gets -1 and is held back. ForceMode.Force works through mass and step time, so the
        // speed is drawn towards the target, not set to it.
        rigidbody.AddForce(Vector3.UnitY * (10f * c - 5f * c * t - vy), ForceMode.Force);
    }

    public void EndJump() => IsJumping = false;

    void StartAmortization()
    {
        // A landing during a dip starts it over from wherever the camera is then.
        amortizationProgress = 0f;
        isAmortizing = true;
        isReturning = false;
        velocity = Vector3.Zero;
    }

    void Amortize(float dt)
    {
        if (mainCamera == null || jumpSettingContainer == null) return;
        float time = jumpSettingContainer.AmortizationTime;
        var cam = mainCamera.transform;
        // Progress is a share of the phase: at 0.3 s, a frame of 0.03 s adds 0.1.
        amortizationProgress += dt / time;
        if (isAmortizing)
        {
            // Half a sine wave: the goal is lowest, by the full amplitude, at progress 0.5 and
            // back at rest height at 1. The smoothed camera lags behind it, which is why a return
            // phase follows.
            float a = MathF.Sin(amortizationProgress * MathF.PI);
            var goal = initialCameraPosition - new Vector3(0f, jumpSettingContainer.AmortizationAmplitude * a, 0f);
            cam.localPosition = MathUtil.SmoothDamp(cam.localPosition, goal, ref velocity, time, dt);
            if (amortizationProgress >= 1f)
            {
                isAmortizing = false;
                isReturning = true;
                // The smoothing velocity is not reset here, so the camera passes into the return
                // without a jerk.
                amortizationProgress = 0f;
            }
        }
        else
        {
            cam.localPosition = MathUtil.SmoothDamp(cam.localPosition, initialCameraPosition, ref velocity, time, dt);
            // Smoothing for its own smooth time covers only part of the way; the view must end at eye height.
            if (amortizationProgress >= 1f && Vector3.Distance(cam.localPosition, initialCameraPosition) < 0.001f)
            {
                isReturning = false;
                cam.localPosition = initialCameraPosition;
            }
        }
    }
}
