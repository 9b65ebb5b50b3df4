/*
 * Replays scripted input that mounts two crates, one on a fixed board and one on a cart, and
 * checks the two ways a mounted part is held. The crate on the board becomes a kinematic child of
 * its slot, while the one on the cart stays dynamic and hangs on a fixed joint. The cart is then
 * pushed to show that the joint carries its load.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests.BuildingDemo;

public class BuildingDemoMountingTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "BuildingDemo", "building-demo-mounting.txt");

    /// <summary>
    /// Finds the one placed part of that name; none or several throw, so the tests rely on names
    /// being unique among placed parts.
    /// </summary>
    static BuildingPart PlacedPart(string name) => EngineObject.FindObjectsByType<BuildingPart>()
        .Single(p => p.name == name && p.m_State == BuildingPart.StateType.PLACED);

    [Fact]
    public void The_scripted_session_hangs_a_crate_on_the_board_kinematically_and_joints_one_to_the_cart()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(Script)));
        Runtime.Frames(200);

        var board = PlacedPart("mount_board(Clone)");
        var cart = PlacedPart("cart(Clone)");
        var crates = EngineObject.FindObjectsByType<Mountable>().Where(m => m.name == "crate(Clone)" && m.isMounted).ToList();
        Assert.Equal(2, crates.Count);

        // Both crates share a name, so they are told apart by the part they hang under.
        var onBoard = crates.Single(c => c.transform.IsChildOf(board.transform));
        Assert.Null(onBoard.GetComponent<FixedJoint>());
        Assert.NotNull(onBoard.GetComponent<SkipPhysicsSwitching>());
        Assert.True(onBoard.rb!.isKinematic);
        Assert.Same(onBoard.currentSlot!.transform, onBoard.transform.parent);

        var onCart = crates.Single(c => c.transform.IsChildOf(cart.transform));
        var joint = onCart.GetComponent<FixedJoint>();
        Assert.NotNull(joint);
        // The joint has to lead to the cart's own body, or pushing the cart would not pull the
        // crate along.
        Assert.Same(cart.GetComponent<Rigidbody>(), joint!.connectedBody);
        Assert.False(onCart.rb!.isKinematic);

        // The chair was placed away from the slots and keeps its seat.
        var chair = PlacedPart("chair(Clone)");
        Assert.NotNull(chair.GetComponentInChildren<SitdownInterface>());
        Assert.False(chair.GetComponent<Mountable>()!.isMounted);

        // Pushed along, the cart takes its crate with it.
        var cartBody = cart.GetComponent<Rigidbody>()!;
        var offset = onCart.transform.position - cart.transform.position;
        // The force is applied anew before each of the 40 frames, so the push lasts through the
        // whole stretch.
        for (int i = 0; i < 40; i++)
        {
            cartBody.AddForce(new Vector3(0f, 0f, 400f));
            Runtime.Frames(1);
        }
        Assert.True(cart.transform.position.Z > -1.5f, $"cart at {cart.transform.position}");
        // The offset is taken in world axes, so the crate lagging behind and the cart turning
        // under it both count against the 0.1 allowed.
        Assert.True(Vector3.Distance(offset, onCart.transform.position - cart.transform.position) < 0.1f);
        Assert.True(onCart.isMounted);
    }
}
