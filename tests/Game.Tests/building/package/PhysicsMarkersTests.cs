/*
 * Checks who controls a building part's rigid body once it stands in the scene. ApplyPhysics works
 * through a BuildingPhysicsCondition: when the part starts, it may turn it into a loose body and
 * raise onStart, depending on the part's state. Mounted items and immovable parts keep the body
 * their mount or setting calls for. Objects are put together inactive and then activated, so their
 * components wake with the fields already set, and frames are stepped before the body is read.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Game.Tests.Building.Package;

public class PhysicsMarkersTests : GameFixture
{
    /// <summary>
    /// The manager is made ahead of the parts, so it is there when they wake.
    /// </summary>
    public PhysicsMarkersTests() => new GameObject("BuildingManager").AddComponent<BuildingManager>();

    /// <summary>A crate handed to physics at placement, with a socket on top; built inactive, as a template is.</summary>
    static (GameObject go, BuildingPart part, ApplyPhysics apply, BuildingSocket socket) Crate(BuildingPart.StateType state, bool withBody = false)
    {
        var go = new GameObject("crate");
        // While the object is inactive its components do not wake, so the fields below can be set
        // in peace. Activating it earlier would let them wake with default values.
        go.SetActive(false);
        go.transform.position = new Vector3(0, 2, 0);
        go.AddComponent<BoxCollider>().size = Vector3.One;
        if (withBody) go.AddComponent<Rigidbody>().isKinematic = true;
        var part = go.AddComponent<BuildingPart>();
        var physics = go.AddComponent<BuildingPhysicsCondition>();
        physics.m_FallingTime = -1f;
        physics.m_CheckStabilityInterval = 0f;
        var socketObject = new GameObject("top");
        socketObject.transform.SetParent(go.transform, false);
        var socket = socketObject.AddComponent<BuildingSocket>();
        var apply = go.AddComponent<ApplyPhysics>();
        // Despite its name, this field takes the physics condition, not the BuildingPart.
        apply.buildingPart = physics;
        go.SetActive(true);
        // The state is set after waking but before the first frame, so it is in place by the time
        // start-up runs.
        part.ChangeState(state);
        return (go, part, apply, socket);
    }

    [Fact]
    public void A_placed_part_becomes_a_loose_body_at_start_keeps_its_sockets_and_says_so()
    {
        var (go, part, apply, socket) = Crate(BuildingPart.StateType.PLACED);
        var started = new List<ApplyPhysics>();
        // The handler is attached before a frame runs; any later and the start would be missed.
        apply.onStart += started.Add;
        Runtime.Frames(30);

        // The crate was built without a body, so this one was added on the way to becoming loose.
        var body = go.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.True(go.transform.position.Y < 2f, "it falls");
        Assert.True(part != null, "a negative falling time keeps it a building part");
        Assert.False(socket.IsDisabled);
        // The event is raised once in 30 frames and hands over the component itself.
        Assert.Equal(new[] { apply }, started);
    }

    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW)]
    [InlineData(BuildingPart.StateType.EDIT)]
    public void Previews_and_edited_parts_are_left_alone(BuildingPart.StateType state)
    {
        var (go, _, apply, _) = Crate(state);
        int started = 0;
        apply.onStart += _ => started++;
        Runtime.Frames(30);

        // The same 30 frames leave these parts unmoved: not falling, still at height 2 and with no
        // start announced.
        Assert.False(go.GetComponent<BuildingPhysicsCondition>()!.IsFalling);
        Assert.Equal(2f, go.transform.position.Y, 4);
        Assert.Equal(0, started);
    }

    public enum Mount { None, Slot, Carrier }

    /// <summary>
    /// The item starts out kinematic. Without a mount it is set loose, in a plain slot it stays
    /// kinematic, and on a moving carrier it is loose but held by a FixedJoint.
    /// </summary>
    [Theory]
    [InlineData(Mount.None, false)]
    [InlineData(Mount.Slot, true)]
    [InlineData(Mount.Carrier, false)]
    public void A_mounted_item_keeps_the_body_its_mount_gave_it(Mount mount, bool kinematic)
    {
        var go = new GameObject("board item");
        go.SetActive(false);
        go.transform.position = new Vector3(0, 2, 0);
        go.AddComponent<BoxCollider>().size = Vector3.One;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BuildingPart>();
        var mountable = go.AddComponent<Mountable>();
        var slot = new GameObject("slot").AddComponent<MountSlot>();
        if (mount == Mount.Carrier)
        {
            // A body physics moves carries the item on a joint, and a joint carries only a body physics moves.
            var cart = new GameObject("cart");
            cart.transform.position = new Vector3(0, 1, 0);
            cart.AddComponent<Rigidbody>().isKinematic = false;
            // The carrier's body has to be on the slot before OnMounted is called below, since
            // that call decides how the item is held.
            slot.replaceRb = cart.GetComponent<Rigidbody>();
        }
        // Held in a slot with nothing to ride on: the slot keeps the item kinematic.
        if (mount != Mount.None) mountable.OnMounted(slot);
        var physics = go.AddComponent<BuildingPhysicsCondition>();
        physics.m_FallingTime = -1f;
        go.AddComponent<ApplyPhysics>().buildingPart = physics;
        // Mounting comes before activation, so the item is already held when its physics start.
        go.SetActive(true);
        Runtime.Frames(3);

        // The condition reports falling in all three cases, so the difference in the body comes
        // from the mount and not from physics being skipped.
        Assert.True(physics.IsFalling);
        Assert.Equal(kinematic, go.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(mount == Mount.Carrier, go.GetComponent<FixedJoint>() != null);
    }

    [Fact]
    public void An_immovable_part_keeps_its_body_kinematic_through_its_states_while_its_colliders_follow_them()
    {
        var go = new GameObject("wall");
        go.SetActive(false);
        var collider = go.AddComponent<BoxCollider>();
        // The body starts non-kinematic, so finding it kinematic later proves that the immovable
        // setting changed it.
        go.AddComponent<Rigidbody>().isKinematic = false;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Immovable = true;
        go.SetActive(true);
        Runtime.Frame();

        var body = go.GetComponent<Rigidbody>()!;
        Assert.NotNull(go.GetComponent<Immovable>());
        Assert.Null(go.GetComponent<ForceFieldReceiver>());
        Assert.True(body.isKinematic);

        // A preview must not collide, so its collider is switched off and comes back on placement.
        // The body stays kinematic across both changes.
        part.ChangeState(BuildingPart.StateType.PREVIEW);
        Assert.False(collider.enabled);
        part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.True(collider.enabled);
        Assert.True(body.isKinematic);
    }
}
