/*
 * Turns a long press into a switch of flyMode: Update runs the hold timer and toggles when it runs
 * out, while FixedUpdate watches for the ground and ends the flight. The walker reads flyMode,
 * flyDirector and maxFlyHeight to steer, and the fly button draws its charge from buttonPressed
 * and holdTimer. Mode changes here go through EnterFlyMode and LeaveFlyMode, which keep gravity in
 * step with the flag.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>
/// Holding "Jump" for half a second toggles flying: gravity off and a kick upwards; the walker steers the
/// flight and the body lands by itself near the ground once the take-off cooldown has passed.
/// </summary>
public class FlyAbility : Behaviour
{
    public bool flyMode;
    public Transform? flyDirector;
    public float maxFlyHeight = 25f;
    public RigidbodyCharacter? character;
    public Transform? groundChecker;
    public float activationHoldTime = 0.5f;
    public float landingHeight = 0.5f;
    public float landingCooldown = 1f;
    public bool buttonPressed { get; private set; }
    public float holdTimer { get; private set; }
    public float landingTimer;
    public AudioClip? flySFX;
    public AudioClip? landSFX;
    public bool disabled { get; private set; }

    Rigidbody? Body => character != null ? character.rigidbody : GetComponent<Rigidbody>();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!disabled && (Input.GetKeyDown(Key.Space) || InputManager.GetButtonDown("Jump")))
        {
            buttonPressed = true;
            holdTimer = activationHoldTime;
        }
        if (Input.GetKeyUp(Key.Space) || InputManager.GetButtonUp("Jump"))
        {
            buttonPressed = false;
            holdTimer = 0f;
        }
        else if (buttonPressed && holdTimer > 0f)
        {
            // Once the timer is at or below zero this branch is closed until the next press, so
            // one hold toggles once, however long it lasts.
            holdTimer -= dt;
            if (holdTimer <= 0f)
            {
                if (flyMode) LeaveFlyMode();
                else EnterFlyMode();
                Play(flySFX);
            }
        }
        if (landingTimer > 0f) landingTimer -= dt;
    }

    protected override void FixedUpdate()
    {
        // At take-off the feet are still within landingHeight of the ground; without the cooldown
        // the flight would end at once.
        if (!flyMode || landingTimer > 0f) return;
        if (GroundDistance() <= landingHeight)
        {
            LeaveFlyMode();
            Play(landSFX);
        }
    }

    void EnterFlyMode()
    {
        flyMode = true;
        var body = Body;
        if (body != null)
        {
            body.useGravity = false;
            body.AddForce(Vector3.UnitY * 10f, ForceMode.VelocityChange);
        }
        landingTimer = landingCooldown;
    }

    void LeaveFlyMode()
    {
        flyMode = false;
        var body = Body;
        if (body != null) body.useGravity = true;
    }

    public void SetActiveState(bool active)
    {
        // Either value ends a running flight, without the landing sound.
        disabled = !active;
        if (flyMode) LeaveFlyMode();
    }

    public bool IsGrounded() => GroundDistance() <= landingHeight;

    float GroundDistance()
    {
        var from = groundChecker != null ? groundChecker.position : transform.position;
        // Looks ten landing heights down, 5 m by default; a miss counts as endlessly far, so the
        // flight goes on.
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f * landingHeight) ? hit.distance : float.MaxValue;
    }

    static void Play(AudioClip? clip)
    {
        if (clip != null && SFXPlayer.Instance) SFXPlayer.Instance!.Play(clip);
    }
}
