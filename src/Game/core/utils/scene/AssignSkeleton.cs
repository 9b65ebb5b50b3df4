/*
 * Assign points each destination at the source's bones and root bone, skipping empty slots; it
 * does nothing without a source and runs only when called.
 */
using Engine;

/// <summary>Lets several skinned meshes share one skeleton.</summary>
public class AssignSkeleton : Behaviour
{
    public SkinnedMeshRenderer? skeletonSource;
    public List<SkinnedMeshRenderer> skeletonDestinations = new();

    public void Assign()
    {
        if (!skeletonSource) return;
        foreach (var destination in skeletonDestinations)
        {
            if (!destination) continue;
            destination.bones = skeletonSource!.bones;
            destination.rootBone = skeletonSource.rootBone;
        }
    }
}
