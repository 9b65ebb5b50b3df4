using Engine;
using Engine.Animation;

/// <summary>Clips bound to a voice key.</summary>
[Serializable]
public class AnimationByCommand
{
    public List<AnimationClip> clips = new();
    public string command = "";
}

/// <summary>A teammate's table from reaction clips to the voice key said with them.</summary>
public class AnimationContainer : Behaviour
{
    public List<AnimationByCommand> animations = new();

    /// <summary>The key of the first entry holding the sitting, then the busy-hands, then the standing clip.</summary>
    public bool GetAnimation(ReactionAnimationData? reaction, out string behaviorCommand)
    {
        behaviorCommand = "";
        if (reaction == null) return false;
        foreach (var candidate in new[] { reaction.sitAnimation, reaction.busyHandsAnimation, reaction.standAnimation })
        {
            if (candidate == null) continue;
            foreach (var entry in animations)
                if (entry.clips.Contains(candidate))
                {
                    behaviorCommand = entry.command;
                    return true;
                }
        }
        return false;
    }
}
