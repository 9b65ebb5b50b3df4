/*
 * Finds the animation for a skeleton type by scanning the list in order, so of two entries with
 * the same type the first one wins.
 */
using Engine;

/// <summary>One animation per skeleton type.</summary>
public class AnimationsContainer : DataAsset
{
    public List<Settings> animations = new();

    [Serializable]
    public struct Settings
    {
        public string skeletonType;
        public Animation animation;
    }

    public Animation? GetAnimation(string skeletonType)
    {
        foreach (var s in animations)
            if (s.skeletonType == skeletonType) return s.animation;
        return null;
    }

    public float GetDuration(string skeletonType, float def)
    {
        // Playing time is length over speed: a 2 s clip at speed 4 gives 0.5 s.
        foreach (var s in animations)
            if (s.skeletonType == skeletonType)
                return s.animation.clip!.length / s.animation.speed;
        return def;
    }
}
