using Engine;

/// <summary>Moves a skinned mesh onto another skeleton with the same bone names.</summary>
public class SkinnedMeshTool : Behaviour
{
    public SkinnedMeshRenderer? newMesh;
    public SkinnedMeshRenderer? oldMesh;

    public void Copy() => CopySkinnedMesh(newMesh!, oldMesh!);

    public static void CopySkinnedMesh(SkinnedMeshRenderer from, SkinnedMeshRenderer to)
    {
        var top = to.rootBone!;
        var stopAt = to.transform.parent;
        while (top.parent is not null && top.parent != stopAt) top = top.parent;

        to.bones = CopyBones(from.bones, top).ToArray();
        to.rootBone = GetRootBone(from.rootBone!, top);
        to.sharedMesh = from.sharedMesh;
        to.sharedMaterial = from.sharedMaterial;
    }

    /// <summary>The target bone of each source bone's name, posed like the source bone.</summary>
    public static List<Transform> CopyBones(Transform[] sourceBones, Transform targetTop)
    {
        var result = new List<Transform>(sourceBones.Length);
        foreach (var source in sourceBones)
        {
            // A bone without a namesake in the target cannot be matched; it is left out with a warning.
            var target = targetTop.FindChildRecursively(source.name, false);
            if (target is null)
            {
                EngineLog.LogWarning("Bone " + source.name + " has no namesake in " + targetTop.name);
                continue;
            }
            target.localPosition = source.localPosition;
            target.localRotation = source.localRotation;
            target.localScale = source.localScale;
            result.Add(target);
        }
        return result;
    }

    public static Transform? GetRootBone(Transform sourceRootBone, Transform targetTop)
        => targetTop.FindChildRecursively(sourceRootBone.name, false);
}
