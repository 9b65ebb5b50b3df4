namespace Engine.Animation;

/// <summary>
/// A controller that plays another one with some of its clips swapped: each clip the states name is a slot,
/// known by that clip's name, that holds an override clip or none (the original plays).
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    RuntimeAnimatorController? inner;
    readonly Dictionary<AnimationClip, AnimationClip> overrides = new();
    int version;

    public AnimatorOverrideController() { }

    public AnimatorOverrideController(RuntimeAnimatorController controller) => runtimeAnimatorController = controller;

    /// <summary>The controller it wraps; replacing it forgets the overrides.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => inner;
        set
        {
            inner = value;
            overrides.Clear();
            version++;
            if (value is not null && string.IsNullOrEmpty(name)) name = value.name + " (Override)";
        }
    }

    public override AnimatorControllerAsset asset
        => inner?.asset ?? throw new InvalidOperationException("The override controller wraps no controller");

    public override AnimationClip Resolve(AnimationClip clip)
        => overrides.TryGetValue(clip, out var o) && o ? o : inner?.Resolve(clip) ?? clip;

    internal override int clipsVersion => version + (inner?.clipsVersion ?? 0) * 7919;

    /// <summary>How many slots there are: one per clip the wrapped controller's states name.</summary>
    public int overridesCount => inner is null ? 0 : inner.asset.clips.Count;

    /// <summary>The override in the slot of that clip's name; none when unset or when no slot has the name.</summary>
    public AnimationClip? this[string slotName]
    {
        get => FindSlot(slotName) is { } slot ? this[slot] : null;
        set
        {
            if (FindSlot(slotName) is { } slot) this[slot] = value;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => overrides.TryGetValue(original, out var o) && o ? o : null;
        set
        {
            if (value) overrides[original] = value!;
            else overrides.Remove(original);
            version++;
        }
    }

    /// <summary>Fills <paramref name="result"/> with (slot clip, override or none) pairs in the asset's clip order.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (inner is null) return;
        foreach (var clip in inner.asset.clips) result.Add(new(clip, this[clip]));
    }

    /// <summary>Sets every slot named in the list; pairs whose slot clip the controller does not use are ignored.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (inner is null) return;
        var slots = inner.asset.clips;
        foreach (var (original, replacement) in list)
        {
            if (original is null || !Contains(slots, original)) continue;
            if (replacement) overrides[original] = replacement!;
            else overrides.Remove(original);
        }
        version++;
    }

    AnimationClip? FindSlot(string slotName)
    {
        if (inner is null) return null;
        foreach (var clip in inner.asset.clips) if (clip.name == slotName) return clip;
        return null;
    }

    static bool Contains(IReadOnlyList<AnimationClip> list, AnimationClip clip)
    {
        foreach (var c in list) if (ReferenceEquals(c, clip)) return true;
        return false;
    }
}
