using System.Numerics;
using Engine.Animation;

namespace Engine.Characters;

/// <summary>
/// Sits on the animated model below a <see cref="CharacterThirdPerson"/>: each frame it writes the mover's state into
/// the animator's parameters ("Forward", "Turn", "OnGround", "Crouch", "Jump") and hands the root motion back to the
/// mover. With <see cref="smoothFollow"/> the model eases after the body instead of snapping to it, hiding the steps
/// of the physics clock.
/// </summary>
[RequireComponent(typeof(Animator))]
public sealed class CharacterAnimationThirdPerson : Behaviour, IAnimatorMoveHandler
{
    public const string Forward = "Forward", Turn = "Turn", OnGround = "OnGround", Crouch = "Crouch", Jump = "Jump";

    public CharacterThirdPerson? character;
    public bool smoothFollow = true;
    /// <summary>How fast the model catches up with the body while following smoothly (per second).</summary>
    public float smoothFollowSpeed = 30f;
    /// <summary>How fast the forward and turn parameters take new values (per second).</summary>
    public float parameterDamping = 6f;

    Animator animator = null!;
    float forward, turn;
    Vector3 lastModelPosition;
    bool hasLastPosition;
    // Resolved once; a controller without a parameter simply does not get it.
    bool hasForward, hasTurn, hasOnGround, hasCrouch, hasJump;
    RuntimeAnimatorController? resolvedFor;

    public Animator Animator => animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>()!;
        FindCharacter();
    }

    // The mover may be added after this component, so it is looked for again until found.
    CharacterThirdPerson? FindCharacter()
    {
        if (character is not null) return character;
        character = GetComponentInParent<CharacterThirdPerson>();
        if (character is { } c && c.characterAnimation is null)
        {
            c.characterAnimation = this;
            smoothFollow = c.smoothPhysics;
        }
        return character;
    }

    protected override void Update()
    {
        if (FindCharacter() is not { } c || !animator.isInitialized) return;
        if (!ReferenceEquals(resolvedFor, animator.runtimeAnimatorController)) Resolve();
        float k = Math.Clamp(parameterDamping * Time.deltaTime, 0f, 1f);
        forward += (c.forwardAmount - forward) * k;
        turn += (Math.Clamp(c.turnAmount, -1f, 1f) - turn) * k;
        if (hasForward) animator.SetFloat(Forward, forward);
        if (hasTurn) animator.SetFloat(Turn, turn);
        if (hasOnGround) animator.SetBool(OnGround, c.onGround);
        if (hasCrouch) animator.SetBool(Crouch, c.isCrouching);
        if (hasJump) animator.SetFloat(Jump, c.onGround ? 0f : c.verticalVelocity);
    }

    void Resolve()
    {
        resolvedFor = animator.runtimeAnimatorController;
        hasForward = hasTurn = hasOnGround = hasCrouch = hasJump = false;
        foreach (var p in animator.parameters)
            switch (p.name)
            {
                case Forward: hasForward = true; break;
                case Turn: hasTurn = true; break;
                case OnGround: hasOnGround = true; break;
                case Crouch: hasCrouch = true; break;
                case Jump: hasJump = true; break;
            }
    }

    public void OnAnimatorMove()
    {
        if (character is { } c && c.isActiveAndEnabled) c.OnAnimatorMove(animator.deltaPosition, animator.deltaRotation, Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        if (character is null || transform.parent is not { } body) return;
        var rest = body.position;
        if (!smoothFollow || !hasLastPosition || Vector3.DistanceSquared(lastModelPosition, rest) > 0.25f)
        {
            transform.localPosition = Vector3.Zero;
        }
        else
        {
            float k = 1f - MathF.Exp(-smoothFollowSpeed * Time.deltaTime);
            transform.position = Vector3.Lerp(lastModelPosition, rest, k);
        }
        lastModelPosition = transform.position;
        hasLastPosition = true;
    }
}
