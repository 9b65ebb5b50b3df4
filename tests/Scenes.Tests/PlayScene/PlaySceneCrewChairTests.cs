using System.Numerics;
using Engine;
using Engine.Ragdolls;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The test hall's crew chair: a teammate told from the team panel to "Use" it walks there and sits on it.</summary>
public class PlaySceneCrewChairTests : ScenesFixture
{
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    (Teammate teammate, SitdownInterface seat, BuildingPart chair) SeatTheFirstTeammate()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        global::CommandsUI.Instance!.Init();
        Runtime.Frames(2);
        var teammate = (Teammate)global::CommandsUI.Instance.currentExecuter!;
        var chair = GameObject.Find("CrewChair")!.GetComponent<BuildingPart>()!;
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var use = EngineObject.FindObjectsByType<ApplyUseBehaviour>().Single();
        Assert.True(use.CanUse(seat, out _));
        Assert.True(use.Activate(teammate, seat, null));
        Runtime.FramesUntil(() => teammate.IsSitting && teammate.GetComponent<TB_SitDown>()!.joint != null, 1800);
        Runtime.Frames(30);
        return (teammate, seat, chair);
    }

    [Fact]
    public void Told_to_use_the_crew_chair_a_teammate_walks_over_and_sits_jointed_to_it()
    {
        var (teammate, seat, chair) = SeatTheFirstTeammate();
        var sit = teammate.GetComponent<TB_SitDown>()!;
        Assert.True(teammate.IsSitting, $"{teammate.teamateID} at {teammate.transform.position}, seat at {seat.transform.position}");
        Assert.Same(sit, seat.sitter);
        Assert.True(Flat(teammate.transform.position, seat.transform.position) < 0.6f, $"{teammate.transform.position} vs {seat.transform.position}");
        Assert.Equal(RagdollMode.Disabled, teammate.ragdollPuppet!.mode);
        Assert.Same(chair.GetComponent<Rigidbody>(), sit.joint!.GetComponent<Rigidbody>());
        // Still upright on its legs, the chair took the sitter's weight.
        Assert.True(Vector3.Dot(chair.transform.up, Vector3.UnitY) > 0.95f, $"chair up {chair.transform.up}");
    }
}
