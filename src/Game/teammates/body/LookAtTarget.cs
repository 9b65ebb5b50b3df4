using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Keldra.Core;

/// <summary>
/// Turns the character's head to a target (the player) through the animator's look-at: when the target is near and
/// in front, in looks of a few seconds with 20 s pauses between, saying a voice clip when a look begins close by.
/// The weight fades in and out; <see cref="destroy"/> fades it out and removes the component.
/// </summary>
public class LookAtTarget : Behaviour, IAnimatorIKHandler
{
    public Animator? anim;
    public Transform? target;
    public float maxAngle = 120f;
    public float maxDist = 10f;
    public float minDist = 0.5f;
    public float chanceToLookAtPlayer = 0.2f;
    public Vector3 shift;
    public float ikWeight;
    public float targetIKWeight;
    public bool looking;
    public Transform? headBone;
    public bool destroy;
    public AudioClip? clip;
    public float sayDist = 3f;
    public bool prevLooking;
    public float sayCooldown;
    public bool shouldSay;
    public float lookCooldown;
    public bool justLook;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update() => Look(Time.deltaTime);

    /// <summary>One frame of the look: phases, limits, voice and the weight's smoothing.</summary>
    public void Look(float dt)
    {
        if (sayCooldown > 0f) sayCooldown -= dt;
        if (lookCooldown > 0f)
        {
            lookCooldown -= dt;
            if (lookCooldown <= 0f) lookCooldown = -20f;
        }
        if (lookCooldown < 0f)
        {
            lookCooldown += dt;
            if (lookCooldown > 0f) lookCooldown = 0f;
        }

        float distance = float.MaxValue;
        if (target != null)
        {
            var from = headBone != null ? headBone.position : transform.position;
            var d = target.position - from;
            distance = d.Length();
            var direction = distance > 1e-5f ? d / distance : Vector3.Zero;
            var forward = anim != null ? anim.transform.forward : transform.forward;
            float angle = Angle(direction, forward);
            if (distance > maxDist) looking = false;
            else
            {
                float limit = distance >= 2f ? maxAngle : MathF.Max(2f * maxAngle, 70f);
                looking = distance >= minDist && angle <= limit;
            }
        }

        if (!justLook && looking)
        {
            if (lookCooldown == 0f && RandomSource.value < chanceToLookAtPlayer) lookCooldown = RandomSource.Range(3f, 4f);
            else if (lookCooldown < 0f) looking = false;
        }

        if (!looking) shouldSay = false;
        else if (!prevLooking) shouldSay = true;
        if (shouldSay && looking && distance <= sayDist && clip != null)
        {
            if (sayCooldown <= 0f)
            {
                SFXPlayer.Instance?.Play(clip, 0.5f, false, null, 0f);
                sayCooldown = 5f;
            }
            shouldSay = false;
        }
        prevLooking = looking;

        float goal = looking && target != null && !destroy ? 1f : 0f;
        targetIKWeight += (goal - targetIKWeight) * Math.Clamp(dt * 5f, 0f, 1f);

        if (destroy && ikWeight < 0.01f)
        {
            anim?.SetLookAtWeight(0f);
            Destroy(this);
        }
    }

    static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (anim != null)
        {
            ikWeight = targetIKWeight;
            anim.SetLookAtWeight(ikWeight);
        }
        if (target != null) anim?.SetLookAtPosition(target.position + shift);
    }
}
