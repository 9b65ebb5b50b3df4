namespace Engine.Animation;

/// <summary>What an animator plays: a controller asset, or an override controller over one.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>The asset whose layers, states and parameters this controller plays.</summary>
    public abstract AnimatorControllerAsset asset { get; }

    /// <summary>The clip played where the asset names <paramref name="clip"/>.</summary>
    public abstract AnimationClip Resolve(AnimationClip clip);

    /// <summary>Changes when the clips it resolves to change, so animators rebind.</summary>
    internal abstract int clipsVersion { get; }

    /// <summary>Every clip the controller plays, after overrides, in the asset's order.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var source = asset.clips;
            var result = new AnimationClip[source.Count];
            for (int i = 0; i < result.Length; i++) result[i] = Resolve(source[i]);
            return result;
        }
    }
}
