/*
 * Runs one sleep as a coroutine and undoes its effects in OnStop. BehaviourJob switches off the
 * head-look, applies sleepConfig and puts sleepClip in the override slot, then waits and ends
 * through Done. Init has to run first, because it reads the clip that OnStop later puts back.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Ragdolls;

/// <summary>"Sleep": goes limp with a sleeping idle for the seconds the command carries (or, endless, until stopped);
/// every stop wakes it with its own configuration, head-look and idle back.</summary>
public class TB_Sleep : TeammateBehaviour
{
    public ActiveRagdoll? ragdollPuppet;
    public RagdollConfiguration? sleepConfig;
    public RagdollConfiguration? defaultConfig;
    public LookAtTarget? lookAtTarget;
    public AnimationOverride? animationOverride;
    public string overrideClipName = "Idle";
    public AnimationClip? sleepClip;
    /// <summary>State: the slot's clip before sleeping.</summary>
    public AnimationClip? storedClip;

    ActiveRagdoll? Ragdoll => ragdollPuppet != null ? ragdollPuppet : teammate?.ragdollPuppet;

    public override void Init(TB_Context context)
    {
        base.Init(context);
        // Read once here, so a clip that other code puts in the slot later is replaced by this one
        // at the next stop.
        if (animationOverride != null) storedClip = animationOverride.GetClip(overrideClipName);
    }

    protected override void OnStop(bool interrupted)
    {
        if (defaultConfig != null) Ragdoll?.ApplyConfiguration(defaultConfig);
        if (lookAtTarget != null) lookAtTarget.enabled = true;
        if (animationOverride != null) animationOverride.OverrideClip(overrideClipName, storedClip);
    }

    protected override IEnumerator BehaviourJob()
    {
        if (lookAtTarget != null) lookAtTarget.enabled = false;
        if (sleepConfig != null) Ragdoll?.ApplyConfiguration(sleepConfig);
        if (animationOverride != null) animationOverride.OverrideClip(overrideClipName, sleepClip);
        var command = context?.currCommand;
        // A carried time wins over endless, which is looked at only when the command holds no
        // float.
        if (command == null || !command.HasData<float>())
        {
            while (endless) yield return null;
            Done(false, true);
            yield break;
        }
        float time = command.GetData<float>();
        Log("Sleep " + time);
        // Time is taken off before each yield: 0.05 s at 0.02 s a frame waits three frames. Zero
        // or less goes straight to Done.
        while (time > 0f)
        {
            time -= Time.deltaTime;
            yield return null;
        }
        Done(false, true);
    }
}
