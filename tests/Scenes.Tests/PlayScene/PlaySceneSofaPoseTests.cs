using System.Numerics;
using Engine;
using Engine.Animation.Humanoid;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>How a teammate sent to the lounge's sofa sits there.</summary>
public class PlaySceneSofaPoseTests : ScenesFixture
{
    [Fact]
    public void A_teammate_on_the_sofa_sits_on_the_cushion_with_bent_knees_and_its_feet_on_the_floor()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Assert.True(TeammateController.Instance!.IsValidId(0, out var executer));
        var teammate = (Teammate)executer!;
        // "Sofa 1", as the developer hook sends it.
        ChillZonesManager.Instance!.SetChillCommand(0, teammate);
        var seat = GameObject.Find("Seat1")!.transform;
        var pose = seat.Find("PosePoint")!;
        Runtime.FramesUntil(() => teammate.currentCommand?.actionLoc == TB_ChillZoneBehaviour.ChillStateKey, 3600);
        // Past the clips that sit it down.
        Runtime.Frames(150);

        var ragdoll = teammate.ragdollPuppet!;
        Vector3 Limb(string bone) => ragdoll.Muscles.Single(m => m.name == bone).rigidbody.position;
        var hips = Limb(HumanoidBones.Hips);
        var forward = Vector3.Transform(Vector3.UnitZ, pose.rotation);
        // On the cushion (its top at 0.5 m), not standing on it nor sunk through it.
        Assert.InRange(hips.Y, 0.5f, 0.75f);
        foreach (var (knee, foot) in new[] { (HumanoidBones.LeftLowerLeg, HumanoidBones.LeftFoot), (HumanoidBones.RightLowerLeg, HumanoidBones.RightFoot) })
        {
            // Thighs along the cushion, toward the room; shins down to the floor.
            var k = Limb(knee);
            Assert.InRange(Vector3.Dot(k - hips, forward), 0.3f, 0.6f);
            Assert.InRange(k.Y - hips.Y, -0.2f, 0.15f);
            Assert.InRange(Limb(foot).Y, -0.05f, 0.2f);
        }
    }
}
