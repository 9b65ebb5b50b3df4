namespace Engine.Animation;

/// <summary>
/// A controller as content: parameters, layers of states and transitions, and the clips its states name. Animators
/// copy what they need when it is assigned; change an asset before handing it to animators, not after.
/// </summary>
public sealed class AnimatorControllerAsset : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();
    readonly Dictionary<string, AnimationClip> clipsByName = new(StringComparer.Ordinal);

    public AnimatorControllerAsset() { }

    public AnimatorControllerAsset(string name) => this.name = name;

    public override AnimatorControllerAsset asset => this;

    public override AnimationClip Resolve(AnimationClip clip) => clip;

    internal override int clipsVersion => 0;

    /// <summary>Makes a clip available to states under its name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clipsByName[clip.name] = clip;
    }

    /// <summary>The clip a state names; a name without a clip gets an empty placeholder of one second, which is a slot for overrides.</summary>
    public AnimationClip GetClip(string clipName)
    {
        if (!clipsByName.TryGetValue(clipName, out var clip))
            clipsByName[clipName] = clip = new AnimationClip(clipName, 1f, isLooping: true);
        return clip;
    }

    /// <summary>The clips the states name, each once, in layer and state order.</summary>
    public IReadOnlyList<AnimationClip> clips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var layer in layers)
                foreach (var state in layer.states)
                {
                    if (!string.IsNullOrEmpty(state.clip)) AddOnce(list, GetClip(state.clip));
                    if (state.blend is { } blend)
                        foreach (var child in blend.children)
                            if (!string.IsNullOrEmpty(child.clip)) AddOnce(list, GetClip(child.clip));
                }
            return list;
        }
    }

    static void AddOnce(List<AnimationClip> list, AnimationClip clip)
    {
        if (!list.Contains(clip)) list.Add(clip);
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = parameterName, type = type };
        parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var l = new AnimatorControllerLayer { name = layerName, defaultWeight = defaultWeight };
        layers.Add(l);
        return l;
    }
}
