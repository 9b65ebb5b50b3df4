/*
 * Replays scripted input in the building demo and checks that a dummy placed on a chair is seated
 * there, as the chair's sitter and with its hips near the sit point.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests.BuildingDemo;

public class BuildingDemoDummyTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "BuildingDemo", "building-demo-dummy.txt");

    [Fact]
    public void A_dummy_placed_onto_a_chairs_seat_sits_on_it_with_its_limbs_taking_blows()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(Script)));
        Runtime.Frames(71 + 120);

        // The state filter passes over clones that are not placed; Single then fails on none as
        // well as on two.
        var chair = EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.name == "chair(Clone)" && p.m_State == BuildingPart.StateType.PLACED);
        var placed = EngineObject.FindObjectsByType<Dummy>().Single(d => d.GetComponent<BuildingPart>()!.m_State == BuildingPart.StateType.PLACED);
        Assert.True(placed.GetComponentsInChildren<DummyDamageReceiver>().Length >= 10);
        var hips = placed.transform.FindDeep("Hips")!;
        var sitPoint = chair.transform.FindDeep("SitPoint")!;
        Assert.True(Vector3.Distance(hips.position, sitPoint.position) < 0.35f, $"hips at {hips.position}, seat at {sitPoint.position}");
        Assert.Same(placed, chair.GetComponentInChildren<SitdownInterface>()!.sitter);
        // The masses of the dummy's bodies must add up to 0.5 * 35 = 17.5, compared to one
        // decimal.
        Assert.Equal(0.5f * 35f, placed.rbs.Sum(b => b.mass), 1);
    }
}
