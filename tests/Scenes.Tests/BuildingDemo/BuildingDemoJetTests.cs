/*
 * Replays scripted input that mounts a jet on a cart and switches it on, then compares the cart's
 * position before and after to show that the jet's thrust moves it while the mount holds.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests.BuildingDemo;

public class BuildingDemoJetTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "BuildingDemo", "building-demo-jet.txt");

    /// <summary>The frame the session presses F over the mounted jet.</summary>
    const int SwitchFrame = 130;

    [Fact]
    public void A_jet_mounted_on_the_cart_and_switched_with_f_drives_the_cart_a_metre_in_two_seconds()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(Script)));
        // Stops after frame 129, one short of the key press, so that the jet can be seen mounted
        // but still off.
        Runtime.Frames(SwitchFrame - 1);

        var cart = EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.name == "cart(Clone)" && p.m_State == BuildingPart.StateType.PLACED);
        var jet = EngineObject.FindObjectsByType<Device>().Single(d => d.name == "jet(Clone)");
        Assert.True(jet.GetComponent<Mountable>()!.isMounted);
        var before = cart.transform.position;
        Assert.False(jet.IsActive);

        // One frame for the key press, then 120 for the two seconds of driving.
        Runtime.Frames(1 + 120);

        Assert.True(Vector3.Distance(before, cart.transform.position) >= 1f, $"cart from {before} to {cart.transform.position}");
        Assert.True(jet.GetComponent<Mountable>()!.isMounted);
        Assert.True(jet.transform.IsChildOf(cart.transform));
        Assert.True(jet.exhausts[0].activeSelf);
    }
}
