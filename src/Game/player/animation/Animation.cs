using Engine;
using Engine.Animation;

/// <summary>A clip to play through the three-state player, with the transition clips that lead into it.</summary>
public class Animation : DataAsset
{
    public string animationName = "";
    public AnimationClip? clip;
    /// <summary>The clip's file under the animation content, read when the asset loads.</summary>
    public string clipName = "";
    public float speed = 1f;
    public bool loop;
    public List<TransitionSettings> transitions = new();

    [Serializable]
    public class TransitionSettings
    {
        public List<AnimationClip> clips = new();
        public List<string> clipNames = new();
    }

    protected override void OnEnable()
    {
        if (clip == null && !string.IsNullOrEmpty(clipName)) clip = AnimationContent.LoadClip(clipName);
        foreach (var t in transitions)
            if (t.clips.Count == 0)
                foreach (var n in t.clipNames)
                    if (AnimationContent.LoadClip(n) is { } c) t.clips.Add(c);
    }
}
