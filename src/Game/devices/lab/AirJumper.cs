/*
 * Answers JumpEvent messages from the event bus by giving the landed body an upward impulse.
 * OnJump filters the events, may start the burst, then reflects the body's velocity and takes the
 * strength from BounceSpeed. StartDestroy sets isProcessDestroying, which halves further bounces
 * during the shrink; isDestroy follows when the shrink ends and stops them.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Utility.EventBusSystem.Subscription;
using Engine.Audio;
using Utility.EventBusSystem.EventBus;

namespace _Game.Scripts.Items;

/// <summary>
/// An inflatable pad that bounces back up whatever lands on it, harder the faster it came, within bounds; now and
/// then a bounce makes it burst, shrink and vanish.
/// </summary>
public class AirJumper : Behaviour
{
    const float ShrinkTo = 0.05f;
    const float ShrinkTime = 1.5f;
    const float VanishDelay = 2f;
    const float Gain = 1.5f;

    public float jumpCoefficient = 1.5f;
    public float chanceToDestroy = 10f;
    public float minJumpBounceEffect = 5f;
    public AudioClip? clip;
    public AudioClip? jumpClip;
    public JumpColliderHandler? colliderHandler;
    public bool useLogs;
    public bool isProcessDestroying;
    public bool isDestroy;
    public BuildingPart? currentBuildingPart;
    public Rigidbody? rigidBodyPart;
    public Subscriptions subscriptions = new();

    /// <summary>Draws 0..99 for the burst chance; tests fix it.</summary>
    public Func<int>? draw;

    protected override void Start()
    {
        currentBuildingPart = GetComponentInParent<BuildingPart>();
        rigidBodyPart = currentBuildingPart != null ? currentBuildingPart.GetComponent<Rigidbody>() : GetComponent<Rigidbody>();
        subscriptions.Add(EventBus.Subscribe<JumpEvent>(OnJump));
    }

    protected override void OnDestroy()
    {
        subscriptions.UnsubscribeAll();
        Tween.Kill(this);
    }

    /// <summary>The bounce speed for a landing speed; half strength, and half bounds, while bursting.</summary>
    public float BounceSpeed(float landingSpeed, bool bursting)
    {
        float k = bursting ? 0.5f : 1f;
        // With the default fields a landing at 4 gives 6, inside the bounds 5 to 10, and one at 10
        // gives 15, cut to 10. While bursting, the landing at 4 gives 3 within 2.5 to 5. A
        // negative minJumpBounceEffect would make Clamp throw, as the bounds would swap.
        return Math.Clamp(k * landingSpeed * jumpCoefficient, k * minJumpBounceEffect, 2f * k * minJumpBounceEffect);
    }

    void OnJump(JumpEvent e)
    {
        // The bus carries the events of other pads too, so the handler tells whether this one was
        // hit.
        if (e.colliderHandler != colliderHandler || colliderHandler == null || isDestroy) return;
        if (e.rigidbody != null && e.rigidbody == rigidBodyPart) return;
        if (currentBuildingPart == null || currentBuildingPart.m_State != BuildingPart.StateType.PLACED) return;
        var body = e.rigidbody;
        if (body == null)
        {
            EngineLog.LogWarning("Rigidbody is null");
            return;
        }
        if (jumpClip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(jumpClip);
        // Copies of a part carry no delegates: without a fixed draw, the shared random source.
        int r = draw != null ? draw() : RandomSource.Range(0, 100);
        // A chance of 10 succeeds on draws 0 to 9, one in ten. The roll comes before the speed is
        // worked out, so the bounce that starts the burst is already halved.
        if (chanceToDestroy > r && !isProcessDestroying) StartDestroy();

        var up = Vector3.UnitY;
        var v = body.velocity;
        // A body nearly at rest has no usable direction, so it is treated as falling slowly and
        // gets the minimum bounce straight up.
        if (v.Length() < 0.01f) v = -0.1f * up;
        // Flips the vertical part: (3, -4, 0) becomes (3, 4, 0), then (0.6, 0.8, 0) once
        // normalised.
        var reflected = v - 2f * Vector3.Dot(v, up) * up;
        float length = reflected.Length();
        reflected = length < 1e-5f ? Vector3.Zero : reflected / length;
        float speed = BounceSpeed(v.Length(), isProcessDestroying);
        if (useLogs) EngineLog.Log(speed.ToString(CultureInfo.InvariantCulture));
        // A body already moving up would be reflected downwards, so it is sent straight up
        // instead.
        var direction = Vector3.Dot(reflected, up) < 0f ? up : reflected;
        // Multiplying by mass makes the velocity change independent of it: speed 6 adds 9 to a
        // light or a heavy body.
        body.AddForce(direction * speed * body.mass * Gain, ForceMode.Impulse);
    }

    public void StartDestroy()
    {
        if (isProcessDestroying || isDestroy) return;
        isProcessDestroying = true;
        if (clip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(clip);
        // Having this pad as target lets OnDestroy kill both the shrink and the delayed removal.
        transform.ScaleY(transform.localScale.Y * ShrinkTo, ShrinkTime).SetTarget(this).OnComplete(() =>
        {
            isDestroy = true;
            Tween.DelayedCall(VanishDelay, () => { if (this) Destroy(gameObject); }, ignoreTimeScale: false).SetTarget(this);
        });
    }
}
