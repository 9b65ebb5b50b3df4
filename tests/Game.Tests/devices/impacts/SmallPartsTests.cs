/*
 * Builds small scenes in code for a push plate, a breakable barrier, a broken bin, a carousel and
 * a building-state listener, steps them frame by frame and checks the outcome. Plate, BarrierRig
 * and CarouselRig wire the objects and return the pieces that tests act on and read. Time is
 * written as a count passed to Runtime.Frames, at 60 frames to the second, so changing a cooldown,
 * delay or easing rate in a device means recounting the frames here.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;

namespace Game.Tests.Devices.Impacts;

public class SmallPartsTests : GameFixture
{
    /// <summary>
    /// The receiver stands 0.5 from the propagator, inside its radius of 2, so a delivered push
    /// registers as an impact. The propagator starts disabled, which leaves switching it on to the
    /// pusher.
    /// </summary>
    static Pusher Plate(out RecordingReceiver receiver)
    {
        receiver = ImpactRigs.Target<RecordingReceiver>(new Vector3(0f, 0f, 0.5f));
        var propagator = ImpactRigs.Propagator(Vector3.Zero, ImpactPropagator.Mode.Request, 10f, radius: 2f);
        propagator.enabled = false;
        var model = new GameObject("Plate").transform;
        var pusher = model.gameObject.AddComponent<Pusher>();
        pusher.model = model;
        pusher.offScale = new Vector3(1f, 0.1f, 1f);
        pusher.onScale = new Vector3(1f, 1f, 1f);
        model.localScale = pusher.offScale;
        pusher.impactPropagator = propagator;
        Runtime.Frames(2);
        return pusher;
    }

    /// <summary>
    /// Counted in frames from the first push, the second comes at 20, inside the 45-frame lockout,
    /// and at 40 there is still one impact. By 50 the pusher and its propagator are off again, so
    /// the third push delivers.
    /// </summary>
    [Fact]
    public void A_push_within_three_quarters_of_a_second_is_ignored_and_one_after_delivers_again()
    {
        var pusher = Plate(out var receiver);
        pusher.Push();
        Runtime.Frames(20);
        pusher.Push();
        Runtime.Frames(20);
        Assert.Single(receiver.impacts);
        Runtime.Frames(10);
        Assert.False(pusher.isOn);
        Assert.False(pusher.impactPropagator!.enabled);
        pusher.Push();
        Runtime.Frames(5);
        Assert.Equal(2, receiver.impacts.Count);
    }

    /// <summary>
    /// Y runs from 0.1 to 1, so a fifth of the way back means about 0.82, in the middle of a wide
    /// range. The final bound of 0.11 allows for easing that has not quite arrived.
    /// </summary>
    [Fact]
    public void The_plate_eases_out_fast_and_back_slowly()
    {
        var pusher = Plate(out _);
        pusher.Push();
        Runtime.Frames(12);
        Assert.True(pusher.model!.localScale.Y > 0.9f, $"out only to {pusher.model.localScale.Y}");
        Runtime.Frames(40);
        // 0.2 s after the push ends: about a fifth of the way back.
        float back = pusher.model.localScale.Y;
        Assert.InRange(back, 0.6f, 0.95f);
        Runtime.Frames(600);
        Assert.InRange(pusher.model.localScale.Y, 0.1f, 0.11f);
    }

    /// <summary>
    /// Everything is wired while the object is inactive, so the components start with their state
    /// and references in place. The real bar begins hidden and the dummy visible, the reverse of
    /// what a break must leave.
    /// </summary>
    static (Barrier barrier, BuildingPart part, Collider listed, Renderer bar, Renderer dummy) BarrierRig(BuildingPart.StateType state)
    {
        var go = new GameObject("Barrier");
        go.SetActive(false);
        var part = go.AddComponent<BuildingPart>();
        part.m_State = state;
        var listed = go.AddComponent<BoxCollider>();
        var barGo = new GameObject("Bar");
        barGo.transform.SetParent(go.transform, false);
        var bar = barGo.AddComponent<MeshRenderer>();
        bar.enabled = false;
        var dummyGo = new GameObject("DummyBar");
        dummyGo.transform.SetParent(go.transform, false);
        var dummy = dummyGo.AddComponent<MeshRenderer>();
        var barrier = go.AddComponent<Barrier>();
        barrier.myBuildingPart = part;
        barrier.barrier = bar;
        barrier.dummyBarrier = dummy;
        barrier.disableColliders.Add(listed);
        go.SetActive(true);
        Runtime.Frames(1);
        return (barrier, part, listed, bar, dummy);
    }

    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW, false)]
    [InlineData(BuildingPart.StateType.EDIT, false)]
    [InlineData(BuildingPart.StateType.DESTROY, false)]
    [InlineData(BuildingPart.StateType.PLACED, true)]
    public void The_listed_colliders_work_only_while_placed(BuildingPart.StateType state, bool enabled)
    {
        var rig = BarrierRig(state);
        Assert.Equal(enabled, rig.listed.enabled);
        // PLACED goes to EDIT and the other three states go to PLACED, so the expected value flips
        // in every row.
        rig.part.ChangeState(state == BuildingPart.StateType.PLACED ? BuildingPart.StateType.EDIT : BuildingPart.StateType.PLACED);
        Assert.Equal(!enabled, rig.listed.enabled);
    }

    [Fact]
    public void A_broken_joint_shows_the_real_bar_detaches_it_and_destroys_it_three_seconds_later()
    {
        var rig = BarrierRig(BuildingPart.StateType.PLACED);
        rig.barrier.OnJointBreak(1000f);
        Assert.True(rig.bar.enabled);
        Assert.False(rig.dummy.enabled);
        Assert.Null(rig.bar.transform.parent);
        Runtime.Frames(170);
        Assert.True(rig.bar);
        Runtime.Frames(20);
        // The variable still holds a reference after destruction, so the object's conversion to
        // bool is what tells whether it exists.
        Assert.False(rig.bar);
    }

    [Fact]
    public void Destroying_the_barrier_takes_its_detached_bar_with_it()
    {
        var rig = BarrierRig(BuildingPart.StateType.PLACED);
        rig.barrier.OnJointBreak(1000f);
        // The bar no longer has a parent, so the hierarchy does not carry the destruction to it,
        // and two frames are far too few for the three-second timer.
        EngineObject.Destroy(rig.barrier.gameObject);
        Runtime.Frames(2);
        Assert.False(rig.bar);
    }

    [Fact]
    public void Three_uses_of_the_broken_bin_in_two_seconds_give_one_sound_and_it_has_no_name()
    {
        var sfx = AbstractSingleton<SFXPlayer>.Instance!;
        var go = new GameObject("Bin");
        var bin = go.AddComponent<BrokenTrashBin>();
        bin.audios.Add(AudioClip.Create("clank", 48000, 1, 48000));
        bin.audios.Add(AudioClip.Create("bonk", 48000, 1, 48000));
        var picks = new List<int>();
        // Takes over the choice of clip, recording how many were offered and returning index 1,
        // the last of two. Each entry in picks therefore stands for one sound.
        bin.pick = n => { picks.Add(n); return 1; };
        Runtime.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            bin.OnInteract(null);
            Runtime.Frames(40);
        }
        Assert.Equal(new[] { 2 }, picks);
        Assert.Equal("", bin.interfaceName);
        Assert.Null(bin.interfaceIcon);
        Runtime.Frames(40);
        bin.OnInteract(null);
        Assert.Equal(2, picks.Count);
    }

    /// <summary>
    /// The rows fit 500 x (1 - speed / 5) with a floor of zero: 2.5 gives 250, and 7 would give
    /// -200 but gives 0. A releaseAngularSpeed of zero would divide by zero there, so it must yield
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(2.5f, 250f)]
    [InlineData(5f, 0f)]
    [InlineData(7f, 0f)]
    public void The_carousels_hold_falls_with_its_angular_speed(float speed, float hold)
    {
        var carousel = new GameObject("Carousel").AddComponent<Carousel>();
        Assert.Equal(hold, carousel.Hold(speed), 3);
        carousel.releaseAngularSpeed = 0f;
        Assert.Equal(0f, carousel.Hold(speed));
    }

    /// <summary>A spinning platform with one slot and an item with a seat mounted in it.</summary>
    static (Carousel carousel, MountSlot slot, Mountable item, SitdownInterface seat) CarouselRig()
    {
        var go = new GameObject("Carousel");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePosition;
        go.AddComponent<BoxCollider>().size = new Vector3(3f, 0.2f, 3f);
        var slotGo = new GameObject("Slot");
        slotGo.transform.SetParent(go.transform, false);
        var slot = slotGo.AddComponent<MountSlot>();
        var carousel = go.AddComponent<Carousel>();
        carousel.rb = body;
        go.SetActive(true);
        // The chair starts outside the slot and a test mounts it. Its two limits differ from each
        // other and from 500, so a swapped or missed restore shows.
        var chair = new GameObject("Chair");
        var item = chair.AddComponent<Mountable>();
        var seatGo = new GameObject("Seat");
        seatGo.transform.SetParent(chair.transform, false);
        var seat = seatGo.AddComponent<SitdownInterface>();
        seat.brakeForce = 300f;
        seat.brakeTorque = 320f;
        Runtime.Frames(1);
        return (carousel, slot, item, seat);
    }

    [Fact]
    public void Mounted_seats_follow_the_spin_and_get_their_own_limits_back_on_unmount()
    {
        var rig = CarouselRig();
        rig.slot.MountFromEditMode(rig.item);
        Runtime.Frames(2);
        Assert.Equal(500f, rig.seat.brakeForce);
        Assert.Equal(500f, rig.seat.brakeTorque);
        rig.carousel.rb!.angularVelocity = new Vector3(0f, 2.5f, 0f);
        Runtime.Frames(1);
        Assert.InRange(rig.seat.brakeForce, 240f, 260f);
        rig.slot.Unmount(rig.item);
        // No frame runs after Unmount, so the stored limits must come back within the call itself.
        Assert.Equal(300f, rig.seat.brakeForce);
        Assert.Equal(320f, rig.seat.brakeTorque);
        Assert.Empty(rig.carousel.storedSeatForces);
        Assert.Equal(1000f, rig.carousel.rb.maxAngularVelocity);
    }

    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW, "preview")]
    [InlineData(BuildingPart.StateType.PLACED, "placed")]
    [InlineData(BuildingPart.StateType.EDIT, "")]
    [InlineData(BuildingPart.StateType.DESTROY, "")]
    public void The_listener_raises_preview_and_placed_only(BuildingPart.StateType state, string expected)
    {
        var go = new GameObject("Part");
        go.SetActive(false);
        var part = go.AddComponent<BuildingPart>();
        // Starting from NONE makes every row a real change of state.
        part.m_State = BuildingPart.StateType.NONE;
        var listener = go.AddComponent<EditingStateListener>();
        go.SetActive(true);
        var heard = new List<string>();
        listener.onPreview.AddListener(() => heard.Add("preview"));
        listener.onPlaced.AddListener(() => heard.Add("placed"));
        part.ChangeState(state);
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, heard);
    }
}
