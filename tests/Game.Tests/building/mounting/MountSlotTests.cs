/*
 * Checks how a slot takes, holds and releases an item. A typical test gets a slot under a carrier
 * from Deck and an item from Crate, calls Mount, then reads the result from both sides:
 * mountedItem and busy on the slot, and the parent, joint and isMounted on the item. Frames are
 * run between steps where physics or object destruction has to take effect. The later tests end a
 * mount in different ways, by Unmount, a broken joint, a destroyed item or an edited part, and
 * look at what is left on the slot and the item.
 */
using System.Numerics;
using Engine;
using TestSupport;
using static Game.Tests.Building.Mounting.MountRig;

namespace Game.Tests.Building.Mounting;

public class MountSlotTests : GameFixture
{
    /// <summary>
    /// An empty type list puts no limit on the item, so "Crate" fits it. A missing item fits
    /// neither the empty list nor a filled one.
    /// </summary>
    public static TheoryData<string[], string?, bool> FitCases => new()
    {
        // accepted types, item type (none for no item), fits
        { new string[0], "Crate", true },
        { new[] { "Crate", "Barrel" }, "Barrel", true },
        { new[] { "Crate" }, "Lamp", false },
        { new string[0], null, false },
        { new[] { "Crate" }, null, false },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void The_fit_test_matches_the_item_type(string[] types, string? itemType, bool fits)
    {
        var slot = Deck(Vector3.Zero, Carrier.None);
        slot.appropriateTypes.AddRange(types);
        var item = itemType is null ? null : Crate(new Vector3(0f, 2f, 0f), itemType);
        Assert.Equal(fits, slot.IsFit(item));
    }

    [Fact]
    public void A_fit_provider_replaces_the_type_test()
    {
        var slot = Deck(Vector3.Zero, Carrier.None);
        slot.appropriateTypes.Add("Crate");
        var crate = Crate(new Vector3(0f, 2f, 0f));
        // This provider answers the reverse of the type test for both inputs: the crate would fit
        // by type and null would not. Both asserts can therefore hold only if the provider's
        // answer replaces the type test instead of being combined with it.
        slot.IsFitProvider = item => item == null;
        Assert.False(slot.IsFit(crate));
        Assert.True(slot.IsFit(null));
    }

    [Fact]
    public void Mounting_lines_the_item_mount_point_up_with_the_slot_and_parents_it()
    {
        var slot = Deck(new Vector3(1f, 1f, 1f), Carrier.None);
        // Turning the carrier turns the slot with it, and the item starts out tilted on three
        // axes. The match below therefore needs the slot's world rotation, not its local one.
        slot.transform.parent!.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        var item = Crate(new Vector3(4f, 3f, 0f));
        item.transform.rotation = QuaternionUtil.Euler(10f, 20f, 30f);
        Runtime.Frames(1);

        slot.Mount(item, 0f);
        Assert.Same(slot.transform, item.transform.parent);
        // The mount point is compared, not the item's own origin: it is the point that must land
        // on the slot.
        Assert.True(Vector3.Distance(slot.transform.position, item.mountPoint.position) < 1e-4f);
        Assert.True(QuaternionUtil.Angle(slot.transform.rotation, item.mountPoint.rotation) < 0.01f);
        Assert.Same(item, slot.mountedItem);
        Assert.Same(slot, item.currentSlot);
    }

    [Fact]
    public void Mounting_with_an_angle_keeps_the_item_rotation_it_had()
    {
        var slot = Deck(Vector3.Zero, Carrier.None);
        slot.rotationAxis = Vector3.UnitY;
        var item = Crate(new Vector3(3f, 3f, 0f));
        var before = QuaternionUtil.Euler(0f, 33f, 0f);
        item.transform.rotation = before;
        // With angle 0 the item takes the slot's rotation, as the test above shows. With 45 the
        // item keeps its yaw of 33 degrees instead of turning to 45 or 78, while its mount point
        // still moves onto the slot.
        slot.Mount(item, 45f);
        Assert.True(QuaternionUtil.Angle(before, item.transform.rotation) < 0.01f);
        Assert.True(Vector3.Distance(slot.transform.position, item.mountPoint.position) < 1e-4f);
    }

    /// <summary>
    /// A joint needs three things together: an item that is not forced, a slot that is not forced
    /// and a dynamic carrier. The first row has them all, and each later row takes away just one,
    /// so a failing row points at the condition that broke.
    /// </summary>
    public static TheoryData<bool, bool, Carrier, bool> AttachCases => new()
    {
        // item forced, slot forced, carrier, jointed (else kinematic)
        { false, false, Carrier.Dynamic, true },
        { true, false, Carrier.Dynamic, false },
        { false, true, Carrier.Dynamic, false },
        { false, false, Carrier.Kinematic, false },
        { false, false, Carrier.None, false },
    };

    [Theory]
    [MemberData(nameof(AttachCases))]
    public void The_item_is_jointed_to_a_dynamic_carrier_and_carried_kinematically_otherwise(bool itemForced, bool slotForced, Carrier carrier, bool jointed)
    {
        var slot = Deck(Vector3.Zero, carrier);
        slot.forceKinematic = slotForced;
        // Force and torque get different values so that a mix-up between them would show. They are
        // set before Mount, which has to pass them on to the joint.
        slot.breakForce = 650f;
        slot.breakTorque = 700f;
        var item = Crate(new Vector3(0f, 2f, 0f));
        item.forceKinematic = itemForced;
        Runtime.Frames(1);
        slot.Mount(item, 0f);
        Runtime.Frames(1);

        var joint = item.GetComponent<FixedJoint>();
        Assert.Equal(jointed, joint != null);
        Assert.Equal(!jointed, item.rb!.isKinematic);
        // The SkipPhysicsSwitching component goes with the kinematic way of carrying: it is there
        // exactly when the joint is not.
        Assert.Equal(!jointed, item.GetComponent<SkipPhysicsSwitching>() != null);
        if (jointed)
        {
            Assert.Same(slot.transform.parent!.GetComponent<Rigidbody>(), joint!.connectedBody);
            Assert.Equal(650f, joint.breakForce);
            Assert.Equal(700f, joint.breakTorque);
            Assert.True(item.trackJointBreak);
        }
        var carrierCollider = slot.transform.parent!.GetComponent<BoxCollider>()!;
        // Ignoring the carrier's collider does not depend on the joint. The forced rows and the
        // kinematic carrier ignore the pair as well, and just Carrier.None leaves it colliding.
        Assert.Equal(carrier != Carrier.None, Physics.GetIgnoreCollision(carrierCollider, item.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void An_item_without_a_body_is_kept_in_the_slot_but_not_attached()
    {
        var slot = Deck(Vector3.Zero, Carrier.Dynamic);
        var item = Crate(new Vector3(0f, 2f, 0f), body: false);
        slot.Mount(item, 0f);
        // mountedItem and isMounted can disagree: without a body the slot holds the item and
        // parents it, yet the item does not count as mounted. Code that asks one of them must not
        // assume the other.
        Assert.Same(item, slot.mountedItem);
        Assert.Same(slot.transform, item.transform.parent);
        Assert.False(item.isMounted);
    }

    [Fact]
    public void Unmounting_gives_back_exactly_the_collision_pairs_mounting_took()
    {
        var slot = Deck(Vector3.Zero, Carrier.Dynamic);
        var extra = Bodies.Block("Rail", new Vector3(3f, 0f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
        slot.ignoreCollisions.Add(extra);
        var deckCollider = slot.transform.parent!.GetComponent<BoxCollider>()!;
        var item = Crate(new Vector3(0f, 2f, 0f));
        var itemCollider = item.GetComponent<BoxCollider>()!;
        // Someone else's rule between the rail and the item must outlive the mount.
        var other = Bodies.Block("Other", new Vector3(-3f, 0f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
        // This has to come before Mount. The pair is then already ignored when the slot goes
        // through ignoreCollisions, so it is not one the mount took, and Unmount must leave it
        // ignored while it restores the rail and the deck.
        Physics.IgnoreCollision(other, itemCollider, true);
        slot.ignoreCollisions.Add(other);
        Runtime.Frames(1);

        slot.Mount(item, 0f);
        Assert.True(Physics.GetIgnoreCollision(deckCollider, itemCollider));
        Assert.True(Physics.GetIgnoreCollision(extra, itemCollider));
        // ignoredRb names the carrier's body for as long as the mount lasts, and Unmount clears
        // it.
        Assert.Same(slot.transform.parent!.GetComponent<Rigidbody>(), item.ignoredRb);

        item.Unmount();
        Assert.False(Physics.GetIgnoreCollision(deckCollider, itemCollider));
        Assert.False(Physics.GetIgnoreCollision(extra, itemCollider));
        Assert.True(Physics.GetIgnoreCollision(other, itemCollider));
        Assert.Null(item.ignoredRb);
        Assert.False(slot.busy);
        Assert.False(item.rb!.isKinematic);
        Assert.Same(slot.transform, item.transform.parent); // only a break unparents
    }

    [Fact]
    public void A_crate_jointed_to_a_pushed_cart_rides_along()
    {
        Bodies.Floor();
        var slot = Deck(new Vector3(0f, 0.1f, 0f), Carrier.Dynamic, "Cart");
        var cart = slot.transform.parent!.GetComponent<Rigidbody>()!;
        var item = Crate(new Vector3(0f, 1f, 0f));
        Runtime.Frames(2);
        slot.Mount(item, 0f);
        Runtime.Frames(10);
        // The offset is taken after ten frames, so the first settling of cart and crate on the
        // floor does not count as drift.
        var offset = item.transform.position - cart.transform.position;
        for (int i = 0; i < 60; i++)
        {
            cart.AddForce(new Vector3(300f, 0f, 0f));
            Runtime.Frames(1);
        }
        // Without this check the next one would prove nothing, since a cart that stood still would
        // keep the offset too.
        Assert.True(cart.transform.position.X > 1f, $"cart at {cart.transform.position}");
        Assert.True(Vector3.Distance(offset, item.transform.position - cart.transform.position) < 0.05f);
        Assert.True(item.isMounted);
    }

    [Fact]
    public void A_joint_broken_by_a_strong_impulse_leaves_the_item_loose_and_the_slot_free()
    {
        var log = CaptureLog();
        Bodies.Floor();
        var slot = Deck(new Vector3(0f, 0.1f, 0f), Carrier.Dynamic, "Cart");
        var item = Crate(new Vector3(0f, 1f, 0f));
        Runtime.Frames(2);
        slot.Mount(item, 0f);
        int unmounts = 0, unmounted = 0;
        slot.onUnmount.AddListener(_ => unmounts++);
        item.onUnmounted.AddListener(_ => unmounted++);
        Runtime.Frames(5);

        // VelocityChange leaves mass out of it: the crate gains a speed of 100 (60 up and 80
        // sideways) however heavy it is, which is enough to tear the joint.
        item.rb!.AddForce(new Vector3(0f, 60f, 80f), ForceMode.VelocityChange);
        Runtime.Frames(5);
        // A break goes further than Unmount, which leaves the item parented to the slot. The two
        // events must still come once each.
        Assert.Null(item.transform.parent);
        Assert.False(item.rb.isKinematic);
        Assert.False(slot.busy);
        Assert.False(item.isMounted);
        Assert.Null(item.GetComponent<FixedJoint>());
        Assert.Equal(1, unmounts);
        Assert.Equal(1, unmounted);
        Assert.Contains(log, e => e.Message.StartsWith("Break ", StringComparison.Ordinal));
    }

    [Fact]
    public void Mounting_an_item_that_still_has_a_joint_removes_the_old_one_with_a_warning()
    {
        var log = CaptureLog();
        var first = Deck(Vector3.Zero, Carrier.Dynamic, "First");
        var second = Deck(new Vector3(3f, 0f, 0f), Carrier.Dynamic, "Second");
        var item = Crate(new Vector3(0f, 2f, 0f));
        Runtime.Frames(1);
        first.Mount(item, 0f);
        second.Mount(item, 0f);
        // The old joint is destroyed, and the frame lets that take effect before the joints are
        // counted.
        Runtime.Frames(1);
        Assert.Single(item.GetComponents<FixedJoint>());
        Assert.Same(second.transform.parent!.GetComponent<Rigidbody>(), item.joint!.connectedBody);
        // The text is matched whole. Both slots appear in it as Slot, because the names First and
        // Second given to Deck do not reach the slot itself.
        Assert.Contains(log, e => e.Message == "[Крепление] Crate монтируется в слот Slot, уже имея шарнир от слота Slot — старый шарнир удаляем, иначе он останется висеть на предмете");
    }

    [Fact]
    public void Building_modes_stiffen_the_joints_and_play_gives_back_the_slot_strength()
    {
        var menu = BuildingMenu.Instance!;
        var slot = Deck(Vector3.Zero, Carrier.Dynamic);
        var item = Crate(new Vector3(0f, 2f, 0f));
        Runtime.Frames(1);
        slot.Mount(item, 0f);
        // The order switches between building and other modes, so the strength of the existing
        // joint has to change at every step: 10000, 400, 10000, 400, 10000. Assistants counts as a
        // mode outside building, like Playmode.
        foreach (var mode in new[] { BuildingMenu.Mode.EditSelect, BuildingMenu.Mode.Playmode, BuildingMenu.Mode.EditPlace, BuildingMenu.Mode.Assistants, BuildingMenu.Mode.Place })
        {
            menu.SetMode(mode);
            bool building = mode is BuildingMenu.Mode.EditSelect or BuildingMenu.Mode.EditPlace or BuildingMenu.Mode.Place;
            Assert.Equal(building ? 10000f : 400f, item.joint!.breakForce);
            Assert.Equal(building ? 10000f : 400f, item.joint.breakTorque);
        }
    }

    [Fact]
    public void A_mounted_item_destroyed_frees_its_slot()
    {
        var slot = Deck(Vector3.Zero, Carrier.Dynamic);
        var item = Crate(new Vector3(0f, 2f, 0f));
        Runtime.Frames(1);
        slot.Mount(item, 0f);
        // Nothing calls Unmount here: the slot has to become free through the destruction alone.
        EngineObject.Destroy(item.gameObject);
        Runtime.Frames(1);
        Assert.False(slot.busy);
    }

    [Fact]
    public void Every_item_carries_a_saver_pointing_back_at_it()
    {
        var item = Crate(Vector3.Zero);
        var saver = item.GetComponent<MountableSaver>();
        Assert.NotNull(saver);
        Assert.Same(item, saver!.mountable);
        Assert.Equal(0, saver.id);
        Assert.NotEqual(0, item.uniqID);
        // Reading the number twice must give the same value, so an id made on demand would have to
        // be kept.
        Assert.Equal(item.uniqID, item.uniqID);
    }

    [Fact]
    public void Editing_a_mounted_part_frees_its_slot_and_cancelling_puts_it_back_at_the_same_local_pose()
    {
        var slot = Deck(Vector3.Zero, Carrier.None, "Board");
        var item = Crate(new Vector3(0f, 2f, 0f), part: true);
        var part = item.GetComponent<BuildingPart>()!;
        Runtime.Frames(1);
        slot.Mount(item, 0f);
        // The item is moved off the pose Mount gave it, so that a restored pose can be told from a
        // fresh mount, which would line the mount point up again.
        item.transform.localPosition = new Vector3(0.1f, 0.2f, 0f);
        item.transform.localRotation = QuaternionUtil.Euler(0f, 30f, 0f);

        // PREVIEW ends the mount but keeps the slot in storedSlot, which is what CancelEditing
        // needs to find its way back.
        part.ChangeState(BuildingPart.StateType.PREVIEW);
        Assert.False(slot.busy);
        Assert.False(item.isMounted);
        Assert.Same(slot, item.storedSlot);
        item.transform.SetParent(null, true);
        item.transform.position = new Vector3(5f, 1f, 5f);

        part.CancelEditing();
        Assert.Same(item, slot.mountedItem);
        Assert.Same(slot.transform, item.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, 0f), item.transform.localPosition) < 1e-4f);
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(0f, 30f, 0f), item.transform.localRotation) < 0.01f);
        Assert.Null(item.storedSlot);
    }

    [Fact]
    public void A_mounted_part_placed_elsewhere_leaves_its_old_slot_free()
    {
        var slot = Deck(Vector3.Zero, Carrier.None, "Board");
        var item = Crate(new Vector3(0f, 2f, 0f), part: true);
        var part = item.GetComponent<BuildingPart>()!;
        Runtime.Frames(1);
        slot.Mount(item, 0f);
        part.ChangeState(BuildingPart.StateType.PREVIEW);
        // PLACED makes the move final by dropping storedSlot, so the cancel that follows has no
        // slot to return to.
        part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.Null(item.storedSlot);
        part.CancelEditing();
        Assert.False(slot.busy);
    }
}
