/*
 * Checks that SkinnedMeshTool.Copy transfers a skinned mesh from one rig to another. The tool
 * matches bones by name, points the target renderer at its own skeleton and copies mesh, material
 * and local bone poses from the source. The test builds both rigs by hand, with equal bone names
 * but different surroundings, and then inspects the target.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core.Utils;

public class SkinnedMeshToolTests : GameFixture
{
    static Transform Bone(string name, Transform? parent)
    {
        var t = new GameObject(name).transform;
        // With false, the bone keeps its local pose under the new parent; a null parent leaves it
        // as a root.
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void Copy_moves_the_mesh_onto_the_namesake_bones_of_the_target_skeleton()
    {
        // source rig
        var sourceRoot = Bone("Hips", null);
        var sourceSpine = Bone("Spine", sourceRoot);
        // Offset and scale differ from a new transform's defaults, so the final assertions can
        // tell a copied pose from an untouched one.
        sourceSpine.localPosition = new Vector3(0, 0.3f, 0);
        sourceSpine.localScale = new Vector3(2, 2, 2);
        var sourceMesh = new GameObject("src").AddComponent<SkinnedMeshRenderer>();
        sourceMesh.sharedMesh = new Mesh();
        sourceMesh.sharedMaterial = new Material();
        sourceMesh.bones = new[] { sourceRoot, sourceSpine };
        sourceMesh.rootBone = sourceRoot;

        // target character: character/{Armature/Hips/Spine, Body}
        var character = new GameObject("character").transform;
        // An extra level that the source rig lacks, so matching cannot rely on equal depth or
        // paths.
        var armature = Bone("Armature", character);
        var hips = Bone("Hips", armature);
        var spine = Bone("Spine", hips);
        var body = new GameObject("Body");
        body.transform.SetParent(character, false);
        var targetMesh = body.AddComponent<SkinnedMeshRenderer>();
        targetMesh.rootBone = hips;

        var tool = new GameObject("tool").AddComponent<SkinnedMeshTool>();
        tool.newMesh = sourceMesh;
        tool.oldMesh = targetMesh;
        tool.Copy();

        // The array follows the source's bone order but holds the target's transforms; mixing the
        // two would tie the character to the other rig.
        Assert.Equal(new[] { hips, spine }, targetMesh.bones);
        Assert.Same(hips, targetMesh.rootBone);
        Assert.Same(sourceMesh.sharedMesh, targetMesh.sharedMesh);
        Assert.Same(sourceMesh.sharedMaterial, targetMesh.sharedMaterial);
        Assert.Equal(new Vector3(0, 0.3f, 0), spine.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), spine.localScale);
    }
}
