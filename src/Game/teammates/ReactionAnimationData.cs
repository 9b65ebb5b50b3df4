using Engine;
using Engine.Animation;

/// <summary>What a reaction feels like; a reaction may carry several.</summary>
[Flags]
public enum EmotionType
{
    neutral = 1,
    happy = 2,
    scarry = 4,
    angry = 8,
}

/// <summary>A reaction's clips: standing, and optionally sitting and with busy hands.</summary>
public class ReactionAnimationData : DataAsset
{
    public EmotionType emotionType = EmotionType.neutral;
    public AnimationClip? standAnimation;
    public AnimationClip? sitAnimation;
    public AnimationClip? busyHandsAnimation;
}
