using Engine;
using Engine.Animation;

/// <summary>A reaction's clips: standing, and optionally sitting and with busy hands.</summary>
public class ReactionAnimationData : DataAsset
{
    public EmotionType emotionType = EmotionType.neutral;
    public AnimationClip? standAnimation;
    public AnimationClip? sitAnimation;
    public AnimationClip? busyHandsAnimation;
}
