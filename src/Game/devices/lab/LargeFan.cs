/*
 * Runs a rotor and its air on two separate clocks. TurnOn and TurnOff flip the active flag, which
 * Update reads every frame to ramp the rotor speed, and schedule the air objects to follow through
 * a delayed Invoke by method name. TurnOffPermanent bypasses the ramp and the delay, zeroing the
 * speed and hiding the air at once.
 */
using System.Numerics;
using Engine;
using Engine.Audio;

/// <summary>
/// A fan whose rotor spins up and runs down; its air follows the switch after <see cref="vfxDelay"/>, and switching
/// back within that delay cancels the change.
/// </summary>
public class LargeFan : Behaviour
{
    public GameObject? vfx;
    public GameObject? airflowPropagator;
    public Transform? fan;
    public float rotationSpeed = 1000f;
    public float accelerationTime = 2f;
    public float decelerationTime = 4f;
    public float vfxDelay = 1f;
    public AudioClip? activateClip;
    public AudioSource? loopSource;
    /// <summary>
    /// Degrees per second. Both ramps are linear: with the defaults a 0.02 s frame adds 10 while
    /// spinning up and takes off 5 while running down.
    /// </summary>
    public float currentRotationSpeed;
    public bool active { get; private set; }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // A zero time means at once.
        if (active && currentRotationSpeed < rotationSpeed)
            currentRotationSpeed = accelerationTime > 0f ? currentRotationSpeed + rotationSpeed * dt / accelerationTime : rotationSpeed;
        else if (!active && currentRotationSpeed > 0f)
            currentRotationSpeed = decelerationTime > 0f ? currentRotationSpeed - rotationSpeed * dt / decelerationTime : 0f;
        // Trims the overshoot of the last ramp step. The inner maximum keeps the upper bound from
        // falling below zero, on which Math.Clamp would throw.
        currentRotationSpeed = Math.Clamp(currentRotationSpeed, 0f, MathF.Max(0f, rotationSpeed));
        if (fan != null && currentRotationSpeed > 0f)
            fan.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentRotationSpeed * dt * MathF.PI / 180f);
    }

    public void TurnOn()
    {
        PlayClip();
        if (loopSource != null) loopSource.Play();
        active = true;
        // Drops a pending switch-off first, or it would hide the air again after this start.
        CancelInvoke(nameof(TurnVFXOff));
        Invoke(nameof(TurnVFXOn), vfxDelay);
    }

    public void TurnOff()
    {
        PlayClip();
        if (loopSource != null) loopSource.Stop();
        active = false;
        CancelInvoke(nameof(TurnVFXOn));
        Invoke(nameof(TurnVFXOff), vfxDelay);
    }

    public void TurnOffPermanent()
    {
        active = false;
        currentRotationSpeed = 0f;
        SetAir(false);
    }

    public void TurnVFXOn() => SetAir(true);
    public void TurnVFXOff() => SetAir(false);

    void SetAir(bool on)
    {
        if (vfx != null) vfx.SetActive(on);
        if (airflowPropagator != null) airflowPropagator.SetActive(on);
    }

    void PlayClip()
    {
        if (activateClip != null) Keldra.Core.AbstractSingleton<Keldra.Core.SFXPlayer>.Instance?.Play(activateClip);
    }
}
