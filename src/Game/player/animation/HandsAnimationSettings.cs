using Engine;
using Engine.Animation;

/// <summary>A hand clip: which hand or hands it moves and how fast it plays.</summary>
public class HandsAnimationSettings : DataAsset
{
    public enum Type
    {
        Generic = 0,
        Humanoid = 1,
    }

    public enum Hand
    {
        Right = 0,
        Left = 1,
        Both = 2,
    }

    public Type type;
    public AnimationClip? clip;
    /// <summary>The clip's file under the animation content, read when the asset loads.</summary>
    public string clipName = "";
    public Hand hand;
    public float speed = 1f;
    public List<string> addedAnimationEventKeys = new();

    [Serializable]
    public class Callback
    {
        public string eventName = "";
        public EngineEvent callback = new();
    }

    protected override void OnEnable()
    {
        if (clip == null && !string.IsNullOrEmpty(clipName)) clip = AnimationContent.LoadClip(clipName);
    }
}
