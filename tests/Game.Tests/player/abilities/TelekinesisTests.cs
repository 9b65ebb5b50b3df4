/*
 * Drives the telekinesis ability through simulated key presses and checks how a building part is
 * grabbed, pulled to a point ahead of the camera and released. A test calls BuildWorld first,
 * because the protected fields are null until then, and afterwards places a Crate and calls Press.
 * Time moves only through Runtime.Frames, so a state asserted with no frame in between must have
 * changed synchronously. The frame-rate class holds a part in the same world at two frame lengths,
 * and the last class checks a BuildingPart on its own, without a player.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.player.abilities;

/// <summary>A floor, a player capsule with a camera at eye height looking along +Z, and a crate part ahead.</summary>
public abstract class TelekinesisFixture(double frameSeconds = 1.0 / 60.0) : GameFixture(frameSeconds)
{
    protected GameObject player = null!;
    protected Engine.Camera camera = null!;
    protected TelekinesisAbility ability = null!;
    protected CapsuleCollider capsule = null!;
    protected PlayerDeviceInteraction hands = null!;

    protected void BuildWorld()
    {
        var floor = new GameObject("Floor");
        // Half of the one-unit thickness lies below the centre, so the top of the floor is at y =
        // 0, where the capsule's feet stand.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);

        player = new GameObject("Player");
        // The player stays inactive while its components are added and wired, so they do not start
        // up with capsule or mainCamera still unset.
        player.SetActive(false);
        capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        // The centre is half of the 1.8 height, which puts the bottom of the capsule at the
        // player's origin.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var character = player.AddComponent<RigidbodyCharacter>();
        character.capsule = capsule;
        var eye = new GameObject("Main Camera");
        eye.transform.SetParent(player.transform, false);
        // Crates placed at y = 1.6 with x = 0 lie exactly on the view axis because of this height.
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        camera = eye.AddComponent<Engine.Camera>();
        ability = player.AddComponent<TelekinesisAbility>();
        ability.mainCamera = camera;
        hands = player.AddComponent<PlayerDeviceInteraction>();
        player.AddComponent<PlayerComponentHandler>();
        player.SetActive(true);
        // One frame lets the components start before a test looks up the anchor or presses a key.
        Runtime.Frames(1);
    }

    protected static BuildingPart Crate(Vector3 center, string name = "Crate")
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>();
        // The throw test divides by this mass, so a change here must be carried over there. The
        // body also makes an ungrabbed crate fall as soon as frames run.
        go.AddComponent<Rigidbody>().mass = 1.5f;
        return go.AddComponent<BuildingPart>();
    }

    /// <summary>
    /// Holds the button down for exactly one frame. The release is set after that frame, so it is
    /// only seen when the test runs further frames.
    /// </summary>
    protected static void Press(string button)
    {
        InputManager.SetButtonDown(button);
        Runtime.Frames(1);
        InputManager.SetButtonUp(button);
    }

    /// <summary>
    /// Worked out from the camera at each read: with the camera at (0, 1.6, 0) looking along +Z it
    /// is (0, 1.6, 10), five units beyond a crate placed at z = 5.
    /// </summary>
    protected Vector3 HoldPoint => camera.transform.position + camera.transform.forward * 10f;
}

public class TelekinesisTests : TelekinesisFixture
{
    /// <summary>
    /// Reads the log afresh at each use and gives an empty text when there is no file, so a check
    /// that something was not reported also works before anything is written.
    /// </summary>
    static string AnalyticsLog => File.Exists(Analytics.LogPath) ? File.ReadAllText(Analytics.LogPath) : "";

    [Fact]
    public void A_grabbed_part_floats_to_the_hold_point_without_gravity_or_turning_and_ignores_the_player()
    {
        BuildWorld();
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        var anchor = camera.transform.Find(TelekinesisAbility.AnchorName);
        Assert.NotNull(anchor);
        Assert.Equal(new Vector3(0f, 0f, 10f), anchor!.localPosition);
        var states = new List<bool>();
        // Subscribed only after the world has started, so the list holds just the changes caused
        // by the two presses below.
        ability.OnStateChangedEvent += states.Add;

        Press("Telekinesis");
        Assert.True(ability.IsTelekinesisActive);
        Assert.Same(crate, ability.currentObject);
        Assert.True(crate.isBeingTelekinesised);
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.False(body.useGravity);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
        Assert.True(Physics.GetIgnoreCollision(crate.GetComponent<Collider>()!, capsule));
        Assert.Equal(new[] { true }, states);
        Assert.Contains("pick_up_success", AnalyticsLog);

        // Two seconds at 60 frames a second; the part has five units to travel and may still be up
        // to one unit off.
        Runtime.Frames(120);
        Assert.InRange(Vector3.Distance(crate.transform.position, HoldPoint), 0f, 1f);

        var ended = 0;
        EventBus.Subscribe<OnTelekinesisEndEvent>(_ => ended++);
        // The same key toggles: with a part held, the second press releases it and must undo the
        // gravity, constraint and collision changes made by the grab.
        Press("Telekinesis");
        Assert.False(ability.IsTelekinesisActive);
        Assert.Null(ability.currentObject);
        Assert.True(body.useGravity);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        Assert.False(Physics.GetIgnoreCollision(crate.GetComponent<Collider>()!, capsule));
        Assert.Empty(ability.ignoredByPlayer);
        Assert.Equal(1, ended);
        Assert.Equal(new[] { true, false }, states);
        Assert.Contains("stop_success", AnalyticsLog);
    }

    [Fact]
    public void Drop_throws_the_held_part_along_the_view_and_with_nothing_held_changes_nothing()
    {
        BuildWorld();
        Press("Drop");
        Assert.False(ability.IsTelekinesisActive);
        Assert.DoesNotContain("stop_success", AnalyticsLog);

        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        Press("Telekinesis");
        Runtime.Frames(60);
        var body = crate.GetComponent<Rigidbody>()!;
        // The hold may have left the part moving, so the throw is measured as a difference. No
        // frame runs between the two readings, which keeps gravity and the pull out of it.
        var before = body.velocity;
        ability.EndTelekinesis();
        // An impulse of 5 on a mass of 1.5 adds 5 / 1.5 = 3.33 units a second along the view,
        // which is +Z here.
        Assert.Equal(5f / 1.5f, (body.velocity - before).Z, 2);
        Assert.False(ability.IsTelekinesisActive);
    }

    [Fact]
    public void Nothing_in_view_leaves_telekinesis_idle()
    {
        BuildWorld();
        Press("Telekinesis");
        Assert.False(ability.IsTelekinesisActive);
        Assert.Null(ability.currentObject);
    }

    /// <summary>
    /// The shredder and destruction causes come in pairs, once for the held part and once for
    /// another, because those events name a part and only a match may release.
    /// </summary>
    public enum Cause { CarEntry, Shredder, OtherPartShredded, ModeChange, Destruction, OtherPartDestroyed }

    [Theory]
    [InlineData(Cause.CarEntry, true)]
    [InlineData(Cause.Shredder, true)]
    [InlineData(Cause.OtherPartShredded, false)]
    [InlineData(Cause.ModeChange, true)]
    [InlineData(Cause.Destruction, true)]
    [InlineData(Cause.OtherPartDestroyed, false)]
    public void Release_causes(Cause cause, bool released)
    {
        // The menu and the manager are created before the player, so they already exist when the
        // player's components start.
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        BuildWorld();
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        // Five units to the side, away from the view axis, so the press below picks the first
        // crate.
        var other = Crate(new Vector3(5f, 0.5f, 5f), "Other");
        Press("Telekinesis");
        Assert.Same(crate, ability.currentObject);
        switch (cause)
        {
            case Cause.CarEntry: EventBus.Dispatch(new OnCarEnter()); break;
            case Cause.Shredder: EventBus.Dispatch(new OnShredderTakeItem(crate)); break;
            case Cause.OtherPartShredded: EventBus.Dispatch(new OnShredderTakeItem(other)); break;
            case Cause.ModeChange: menu.SetMode(BuildingMenu.Mode.EditSelect); break;
            case Cause.Destruction: manager.OnPrepareDestroyingBuildingPartEvent.Invoke(crate); break;
            case Cause.OtherPartDestroyed: manager.OnPrepareDestroyingBuildingPartEvent.Invoke(other); break;
        }
        // No frame has run since the event, so the release has to happen inside the handler
        // itself.
        Assert.Equal(!released, ability.IsTelekinesisActive);
        Assert.Equal(released, crate.GetComponent<Rigidbody>()!.useGravity);
    }

    /// <summary>
    /// The limit of 15 is inclusive: exactly 15 is kept and 15.05 is released.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.05f, true)]
    public void A_part_beyond_the_reach_from_the_camera_is_let_go_but_one_at_the_reach_is_kept(float distance, bool released)
    {
        BuildWorld();
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        // Without a pull the part stays at the distance it is given, instead of being drawn back
        // towards the hold point.
        ability.forceMultiplier = 0f;
        Press("Telekinesis");
        var body = Settle(crate);
        body.position = camera.transform.position + new Vector3(0f, 0f, distance);
        // The position is set on the physics body, so frames must run before the ability can react
        // to the new distance.
        Runtime.Frames(2);
        Assert.Equal(released, !ability.IsTelekinesisActive);
    }

    // Whatever the part fell before the grab is taken away, so it stays where it is put.
    static Rigidbody Settle(BuildingPart crate)
    {
        // Call this only after the grab: with gravity already off, a velocity set to zero stays
        // zero, while an ungrabbed part would start to fall again.
        var body = crate.GetComponent<Rigidbody>()!;
        Runtime.Frames(2);
        body.velocity = Vector3.Zero;
        Runtime.Frames(1);
        return body;
    }

    public enum Kind { Movable, Immovable, Mounted, HeldDevice, ChildOfPart, MountedParentOfChild }

    /// <summary>
    /// Each row ties the button's state before the press to the result of the press, so the two
    /// checks cannot drift apart: Forbidden goes with no grab, Inactive with a grab.
    /// </summary>
    [Theory]
    [InlineData(Kind.Movable, true, TelekinesisButtonController.Inactive)]
    [InlineData(Kind.Immovable, false, TelekinesisButtonController.Forbidden)]
    [InlineData(Kind.Mounted, false, TelekinesisButtonController.Forbidden)]
    [InlineData(Kind.HeldDevice, false, TelekinesisButtonController.Forbidden)]
    [InlineData(Kind.ChildOfPart, true, TelekinesisButtonController.Inactive)]
    // The mounted test is made only on a part hit directly.
    [InlineData(Kind.MountedParentOfChild, true, TelekinesisButtonController.Inactive)]
    public void The_key_grabs_exactly_what_the_button_offers(Kind kind, bool grabbed, int buttonState)
    {
        BuildWorld();
        var button = new GameObject("TelekinesisButton");
        button.AddComponent<Engine.UI.Button>();
        var controller = button.AddComponent<TelekinesisButtonController>();
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        // Also for the kinds where the view hits the child, the part expected in the hold is the
        // parent crate.
        var target = crate;
        if (kind is Kind.ChildOfPart or Kind.MountedParentOfChild)
        {
            // The view hits a child collider whose own object carries no part.
            UnityLikeDetach(crate);
            var lid = new GameObject("Lid");
            lid.transform.SetParent(crate.transform, false);
            // The lid is centred at z = 4.4, on the camera's side of the crate, so the view axis
            // meets it.
            lid.transform.localPosition = new Vector3(0f, 0f, -0.6f);
            lid.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.1f);
        }
        if (kind == Kind.Immovable) crate.m_GeneralSettings.m_Immovable = true;
        if (kind is Kind.Mounted or Kind.MountedParentOfChild)
        {
            // Held by a slot that stands where the crate is, under the crate's own parent.
            var slot = new GameObject("Slot").AddComponent<MountSlot>();
            slot.transform.SetParent(crate.transform.parent, false);
            slot.transform.position = crate.transform.position;
            slot.MountFromEditMode(crate.gameObject.AddComponent<Mountable>());
        }
        if (kind == Kind.HeldDevice)
        {
            var device = crate.gameObject.AddComponent<DeviceInteractionInterface>();
            // The holder is an NPC, so the part counts as taken although the player's own hands
            // are empty.
            device.holder = new GameObject("Npc").AddComponent<NPCDeviceInteraction>();
        }
        // Gives the button controller time to look at the finished scene before its state is read.
        Runtime.Frames(2);
        Assert.Equal(buttonState, controller.GetState());
        Assert.Equal(buttonState != TelekinesisButtonController.Forbidden, controller.telekinesisButton!.interactable);

        Press("Telekinesis");
        Assert.Equal(grabbed, ability.IsTelekinesisActive);
        if (grabbed)
        {
            Assert.Same(target, ability.currentObject);
            // The button is only required to show Active one frame after the grab.
            Runtime.Frames(1);
            Assert.Equal(TelekinesisButtonController.Active, controller.GetState());
        }
    }

    // The crate's own collider is removed so the ray meets only the child.
    static void UnityLikeDetach(BuildingPart crate) => EngineObject.DestroyImmediate(crate.GetComponent<BoxCollider>()!);

    [Fact]
    public void Taking_a_device_into_the_hands_lets_the_part_go_within_the_next_frame()
    {
        BuildWorld();
        var button = new GameObject("TelekinesisButton");
        button.AddComponent<Engine.UI.Button>();
        button.AddComponent<TelekinesisButtonController>();
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        Press("Telekinesis");
        Assert.True(ability.IsTelekinesisActive);
        var device = new GameObject("Torch").AddComponent<DeviceInteractionInterface>();
        hands.SetItem(device);
        // Unlike the event causes, this release is allowed one frame, so it is not asserted
        // directly after SetItem.
        Runtime.Frames(1);
        Assert.False(ability.IsTelekinesisActive);
        Assert.True(crate.GetComponent<Rigidbody>()!.useGravity);
    }

    [Fact]
    public void An_override_pulls_by_its_anchor_with_its_own_strength_or_by_the_part_without_an_anchor()
    {
        BuildWorld();
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        var ovr = crate.gameObject.AddComponent<TelekinesisItemOverride>();
        ovr.overrideStrength = 0f;
        Press("Telekinesis");
        // Removes the speed from the fall before the grab; otherwise the crate would drift even
        // with no strength and the comparison with start would fail.
        Settle(crate);
        var start = crate.transform.position;
        Runtime.Frames(30);
        // No strength: nothing pulls.
        Assert.InRange(Vector3.Distance(crate.transform.position, start), 0f, 0.01f);
        // Changed while the part is still held, without a new grab, so the strength has to be read
        // during the hold and not stored at its start.
        ovr.overrideStrength = 10f;
        Runtime.Frames(120);
        Assert.InRange(Vector3.Distance(crate.transform.position, HoldPoint), 0f, 1f);
    }
}

/// <summary>The hold is worked in the physics step: the same hold at 30 and at 120 frames a second.</summary>
public class TelekinesisFrameRateTests : TelekinesisFixture
{
    Vector3 HoldFor(double frameSeconds, float seconds)
    {
        // Sets the shared clock, which keeps this value after the method returns; Press then
        // already runs its one frame at the new length.
        Clock.FrameSeconds = frameSeconds;
        var crate = Crate(new Vector3(0f, 1.6f, 5f));
        Press("Telekinesis");
        // For 0.6 seconds this is 18 frames at 30 a second and 72 at 120, so the simulated time is
        // the same.
        Runtime.Frames((int)Math.Round(seconds / frameSeconds));
        var p = crate.transform.position;
        // The position is read before the drop, since letting go throws the part. Dropping and
        // destroying leave the ability idle and the view clear for the next call.
        ability.Drop();
        EngineObject.DestroyImmediate(crate.gameObject);
        return p;
    }

    [Fact]
    public void The_pull_and_the_damping_do_not_depend_on_the_frame_rate()
    {
        BuildWorld();
        var slow = HoldFor(1.0 / 30.0, 0.6f);
        var fast = HoldFor(1.0 / 120.0, 0.6f);
        // Part of the tolerance covers the frame inside Press, which lasts 1/30 second in one run
        // and 1/120 in the other.
        Assert.InRange(Vector3.Distance(slow, fast), 0f, 0.15f);
        // Two crates that never moved would also agree, so this proves a real pull away from z =
        // 5.
        Assert.True(slow.Z > 6f);
    }
}

public class BuildingPartTelekinesisTests : GameFixture
{
    [Fact]
    public void A_part_without_a_body_is_only_marked_and_the_log_says_so()
    {
        // Capturing must begin before StartTelekinesis, which writes the message. The missing
        // Rigidbody is logged and not thrown, and the flag is still set and cleared.
        var log = CaptureLog();
        var part = new GameObject("Sign").AddComponent<BuildingPart>();
        part.StartTelekinesis();
        Assert.True(part.isBeingTelekinesised);
        Assert.Contains(log, e => e.Message == "No rigidbody " + part);
        part.EndTelekinesis();
        Assert.False(part.isBeingTelekinesised);
    }
}
