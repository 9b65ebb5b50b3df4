namespace Engine.Animation.Humanoid;

/// <summary>Marks a built humanoid and finds its bones by name.</summary>
[DisallowMultiple]
public sealed class HumanoidBody : Component
{
    Dictionary<string, Transform>? bones;

    /// <summary>True for the first-person arms, which have no trunk or legs.</summary>
    public bool armsOnly;

    /// <summary>The bone of that name below this object, or none.</summary>
    public Transform? Bone(string boneName)
    {
        if (bones is null || (bones.TryGetValue(boneName, out var cached) && !cached))
        {
            bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
            foreach (var name in HumanoidBones.All)
                if (transform.FindDeep(name) is { } t) bones[name] = t;
        }
        return bones.TryGetValue(boneName, out var bone) ? bone : null;
    }
}
