using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>Dances one clip over the whole body (endless: until another command comes).</summary>
public class TB_Dance : TeammateBehaviour
{
    /// <summary>Above the hands' gestures.</summary>
    public const int BodyPriority = 2;

    public AnimationOverride? animationOverride;
    public AnimationClip? clip;

    protected override void OnStop(bool interrupted)
    {
        if (animationOverride != null) animationOverride.StopBodyClip(this);
    }

    protected override IEnumerator BehaviourJob()
    {
        if (animationOverride != null) animationOverride.PlayBodyClip(clip, this, BodyPriority, true, true);
        if (clip != null) yield return new WaitForSeconds(clip.length);
        while (endless) yield return null;
        // The stop takes the clips off.
        Done(false, true);
    }
}
