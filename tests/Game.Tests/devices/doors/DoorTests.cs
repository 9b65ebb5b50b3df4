/*
 * Checks the Door component itself: which way it opens, how it starts from a stored state, what it
 * saves, and how its leaves, obstacle, sound and icon follow the state. The state is -1, 0 or 1,
 * where 0 is shut and the sign picks one of two open poses. Most tests build a door with DoorRig,
 * run one frame for its start-up, then change the state through OnInteract, Switch, SetState or
 * State. Switch and SetState respect the disable flag, while State goes past it. Leaves ease
 * towards their target over later frames, so pose checks run more frames than state checks.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Keldra.Interactions;

namespace Game.Tests.Devices.Doors;

public class DoorTests : GameFixture
{
    static Door ClosedDoor(string id = "") => DoorRig.Build(id, state: 0);

    /// <summary>
    /// The ability's own position tells the door which side the player is on.
    /// </summary>
    static OpenDoorAbility PlayerAt(Vector3 position)
    {
        var player = new GameObject("Player");
        player.transform.position = position;
        return player.AddComponent<OpenDoorAbility>();
    }

    /// <summary>
    /// The door faces +Z. A player at z 2 looks towards -Z to reach it, against the forward axis,
    /// which gives -1; from z -2 the sign turns and gives 1. The small x offsets must not matter.
    /// </summary>
    public static TheoryData<string, int> Openers => new()
    {
        { "player in front", -1 },
        { "player behind", 1 },
        { "no ability", 1 },
        { "plain ability in front", 1 },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void A_closed_door_opens_away_from_the_player_and_along_its_forward_axis_for_anyone_else(string opener, int expected)
    {
        var door = ClosedDoor();
        Runtime.Frames(1);
        IInteractAbility? ability = opener switch
        {
            "player in front" => PlayerAt(new Vector3(0.3f, 0f, 2f)),
            "player behind" => PlayerAt(new Vector3(-0.3f, 0f, -2f)),
            "plain ability in front" => new GameObject("Other").AddComponent<InteractAbility>(),
            _ => null,
        };
        // The plain ability stands where a player would get -1, so the expected 1 proves that its
        // position is ignored.
        if (ability is InteractAbility plain && ability is not OpenDoorAbility) plain.transform.position = new Vector3(0f, 0f, 2f);
        door.OnInteract(ability);
        Assert.Equal(expected, door.doorState);
        // A leaf covers about a sixth of the remaining angle per frame, so after 60 frames 90
        // degrees shrink to about 0.002, well under the 1 degree allowed.
        Runtime.Frames(60);
        Assert.True(DoorRig.AngleTo(door, expected < 0 ? DoorRig.Open1 : DoorRig.Open2) < 1f);
    }

    /// <summary>
    /// Both open states are tried from both sides, because the side matters only when opening.
    /// </summary>
    [Theory]
    [InlineData(-1, 2f)]
    [InlineData(1, 2f)]
    [InlineData(-1, -2f)]
    [InlineData(1, -2f)]
    public void An_open_door_closes_from_either_side(int open, float playerZ)
    {
        var door = DoorRig.Build(state: open);
        Runtime.Frames(1);
        door.OnInteract(PlayerAt(new Vector3(0f, 0f, playerZ)));
        Assert.Equal(0, door.doorState);
        Runtime.Frames(60);
        Assert.True(DoorRig.AngleTo(door, Vector3.Zero) < 1f);
    }

    /// <summary>
    /// The sign of the dot product of the two forward axes decides, which is the cosine of the yaw
    /// difference. For 90 and 200 it is cos 110, about -0.34, giving -1; for 90 and 60 it is cos
    /// 30, about 0.87, giving 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, -1)]
    [InlineData(0f, 0f, 1)]
    [InlineData(90f, 200f, -1)]
    [InlineData(90f, 60f, 1)]
    public void A_teammate_walking_into_the_volume_opens_by_the_volume_s_forward_axis(float doorYaw, float volumeYaw, int expected)
    {
        var door = ClosedDoor();
        door.transform.rotation = QuaternionUtil.Euler(0f, doorYaw, 0f);
        var volume = new GameObject("Volume");
        volume.transform.rotation = QuaternionUtil.Euler(0f, volumeYaw, 0f);
        var trigger = volume.AddComponent<TeammateDoorTrigger>();
        trigger.door = door;
        var stranger = new GameObject("Box").AddComponent<BoxCollider>();
        var mate = new GameObject("Teammate");
        mate.AddComponent<Teammate>();
        // The collider sits on a child while Teammate is on the parent, so the trigger has to look
        // up the hierarchy to recognise a teammate.
        var limb = new GameObject("Limb");
        limb.transform.SetParent(mate.transform, false);
        var limbCollider = limb.AddComponent<SphereCollider>();
        Runtime.Frames(1);

        trigger.OnTriggerEnter(stranger);
        Assert.Equal(0, door.doorState);
        trigger.OnTriggerEnter(limbCollider);
        Assert.Equal(expected, door.doorState);
        // Only a closed door is switched: a second teammate does not shut it.
        trigger.OnTriggerEnter(limbCollider);
        Assert.Equal(expected, door.doorState);
    }

    [Fact]
    public void A_teammate_body_walking_into_the_front_volume_opens_the_door_away_from_it_and_a_box_does_not()
    {
        var door = ClosedDoor();
        var volume = new GameObject("TeammateTrigger Front");
        // The volume is in front of the door but turned by 180 degrees, so its forward axis points
        // at the door and an entry gives -1.
        volume.transform.SetPositionAndRotation(new Vector3(0f, 1f, 1f), QuaternionUtil.Euler(0f, 180f, 0f));
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 1f);
        volume.AddComponent<TeammateDoorTrigger>().door = door;

        // At speed 3 the ball goes from x 3 to about x 0 in 60 frames, so it is well inside the
        // volume when the door is found still shut.
        var crate = TestSupport.Bodies.Ball(new Vector3(3f, 1f, 1f), 0.3f, "Crate");
        crate.useGravity = false;
        crate.velocity = new Vector3(-3f, 0f, 0f);
        Runtime.Frames(60);
        Assert.Equal(0, door.doorState);

        var mate = new GameObject("Teammate");
        mate.transform.position = new Vector3(0f, 1f, 3f);
        mate.AddComponent<Teammate>();
        var body = new GameObject("Body");
        body.transform.SetParent(mate.transform, false);
        body.AddComponent<CapsuleCollider>();
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, -2f);
        // A result below 120 means the condition was met before the frame limit ran out, not that
        // the wait gave up.
        Assert.True(Runtime.FramesUntil(() => door.doorState != 0, 120) < 120);
        Assert.Equal(-1, door.doorState);
    }

    /// <summary>
    /// Stored values are reduced to their sign: 7 becomes 1 and -4 becomes -1. An event comes only
    /// if that differs from the authored state, so -4 over -1 raises none. A door that does not
    /// remember ignores the stored value and leaves its obstacle as built, which is why the
    /// obstacle stays on even at state 0.
    /// </summary>
    public static TheoryData<bool, int?, int, int, int, bool> Starts => new()
    {
        // remember, stored, authored -> state, events, obstacle on
        { true, null, 0, 0, 0, false },
        { true, null, 1, 1, 0, true },
        { true, 0, 0, 0, 0, false },
        { true, -1, 0, -1, 1, true },
        { true, 0, 1, 0, 1, false },
        { true, 7, 0, 1, 1, true },
        { true, -4, -1, -1, 0, true },
        { false, -1, 0, 0, 0, true },
        { false, null, 1, 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void At_start_the_door_takes_its_stored_state_at_once_and_tells_only_of_a_change(bool remember, int? stored, int authored, int state, int events, bool obstacleOn)
    {
        if (stored is { } s) Prefs.SetInt("DoorStateLab", s);
        // The door is built inactive so that the leaf can be turned and the event subscribed
        // before start-up, which may already raise it.
        var door = DoorRig.Build("Lab", authored, remember, activate: false);
        var leaf = DoorRig.Leaf(door);
        // The authored pose of a door that keeps no state stays its pose.
        leaf.localRotation = QuaternionUtil.Euler(0f, 30f, 0f);
        int raised = 0;
        door.OnDoorStateChanged += () => raised++;
        door.gameObject.SetActive(true);
        Runtime.Frames(1);

        Assert.Equal(state, door.doorState);
        Assert.Equal(events, raised);
        Assert.Equal(obstacleOn, door.Doors[0].obstacle!.enabled);
        // A remembering door puts its leaf in the pose of its state, even when nothing is stored;
        // otherwise the leaf keeps its 30 degrees.
        var pose = remember ? (state < 0 ? DoorRig.Open1 : state > 0 ? DoorRig.Open2 : Vector3.Zero) : new Vector3(0f, 30f, 0f);
        // Only one frame has run, so this tight limit proves that the leaf jumps to its pose at
        // start. Easing would still leave it many degrees away.
        Assert.True(DoorRig.AngleTo(door, pose) < 0.01f, $"leaf at {QuaternionUtil.ToEuler(leaf.localRotation)}");
        // Nothing is written until a state is applied.
        Assert.Equal(stored, Prefs.HasKey("DoorStateLab") ? Prefs.GetInt("DoorStateLab") : null);
    }

    [Fact]
    public void A_stored_state_out_of_range_is_rewritten_at_the_next_switch()
    {
        Prefs.SetInt("DoorStateLab", 5);
        var door = DoorRig.Build("Lab", 0);
        Runtime.Frames(1);
        // The stored 5 was read as 1, so the door is open and this switch shuts it. The next one
        // opens it against the forward axis, giving -1.
        door.Switch(Vector3.UnitZ);
        Assert.Equal(0, Prefs.GetInt("DoorStateLab", 99));
        door.Switch(-Vector3.UnitZ);
        Assert.Equal(-1, Prefs.GetInt("DoorStateLab", 99));
    }

    /// <summary>
    /// Saving needs both an id and rememberState; the last two cases each lack one of them.
    /// </summary>
    [Theory]
    [InlineData("Lab", true, true)]
    [InlineData("", true, false)]
    [InlineData("Lab", false, false)]
    public void Apply_writes_the_state_only_for_a_door_with_an_id_that_remembers(string id, bool remember, bool written)
    {
        var door = DoorRig.Build(id, 0, remember);
        Runtime.Frames(1);
        door.State(-1);
        Assert.Equal(written, Prefs.HasKey("DoorState" + id));
        if (written) Assert.Equal(-1, Prefs.GetInt("DoorState" + id));
    }

    [Theory]
    [InlineData(-3, -1)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    public void State_keeps_the_sign_and_aims_every_leaf_and_the_obstacle_at_it(int given, int expected)
    {
        // The starting state differs from the expected one in each case, so a single event is due
        // every time.
        var door = DoorRig.Build(state: given == 0 ? 1 : 0);
        // The flag is set to show that State applies even to a disabled door, unlike SetState and
        // Switch.
        door.disable = true;
        Runtime.Frames(1);
        int raised = 0;
        door.OnDoorStateChanged += () => raised++;
        door.State(given);
        Assert.Equal(expected, door.doorState);
        Assert.Equal(1, raised);
        Assert.Equal(expected != 0, door.Doors[0].obstacle!.enabled);
        var data = door.Doors[0];
        var wanted = expected < 0 ? data.OpenedQuat1 : expected > 0 ? data.OpenedQuat2 : data.ClosedQuat;
        // The target is set at once by State, before any frame runs; the leaf itself would still
        // be on its way.
        Assert.Equal(wanted, data.targetQuat);
    }

    [Fact]
    public void SetState_is_ignored_while_disabled_and_for_the_current_state()
    {
        var door = DoorRig.Build(state: 0);
        Runtime.Frames(1);
        int raised = 0;
        door.OnDoorStateChanged += () => raised++;
        // Asking for the state the door already has raises no event. Together with the two refused
        // calls below, this leaves exactly one event for the whole test.
        door.SetState(0);
        Assert.Equal(0, raised);
        door.disable = true;
        door.SetState(1);
        Assert.Equal(0, door.doorState);
        door.Switch(Vector3.UnitZ);
        Assert.Equal(0, door.doorState);
        door.disable = false;
        door.SetState(-1);
        Assert.Equal(-1, door.doorState);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The icon is optional: without one, Disable must still set the flag and hide the door from
    /// interaction.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disable_shows_its_icon_while_disabled(bool withIcon)
    {
        var door = DoorRig.Build(state: 0);
        var icon = withIcon ? new GameObject("Lock") : null;
        door.disableIcon = icon;
        Runtime.Frames(1);
        // Disable changes both the flag and the icon, whereas writing the disable field directly,
        // as other tests do, leaves the icon alone.
        door.Disable(true);
        Assert.True(door.disable);
        Assert.False(door.Visible);
        if (icon != null) Assert.True(icon.activeSelf);
        door.Disable(false);
        Assert.False(door.disable);
        Assert.True(door.Visible);
        if (icon != null) Assert.False(icon.activeSelf);
    }

    [Fact]
    public void Each_switch_plays_the_clip_once_and_a_disabled_door_stays_silent()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.ExposeVolume("SoundVolume", mixer.AddGroup("SFX"));
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup("Music"));
        var sfx = new GameObject("SFXPlayer").AddComponent<SFXPlayer>();
        sfx.audioMixer = mixer;
        var door = DoorRig.Build(state: 0);
        // At 48000 samples and 48000 hertz the clip lasts one second, and no frame runs between
        // the switches, so both sounds are still playing when they are counted.
        door.openCloseClip = AudioClip.Create("creak", 48000, 1, 48000);
        Runtime.Frames(1);

        door.Switch(Vector3.UnitZ);
        door.Switch(Vector3.UnitZ);
        // Two sources playing the same clip show that the second switch did not cut off the first
        // sound.
        Assert.Equal(2, sfx.GetComponents<AudioSource>().Count(s => s.isPlaying && s.clip == door.openCloseClip));
        // The two switches above opened and shut the door, so the refused third one must leave the
        // state at 0 and the count at 2.
        door.disable = true;
        door.Switch(Vector3.UnitZ);
        Assert.Equal(2, sfx.GetComponents<AudioSource>().Count(s => s.isPlaying));
        Assert.Equal(0, door.doorState);
    }

    [Fact]
    public void A_leaf_far_from_its_target_closes_in_by_the_speed_each_frame_and_settles_there()
    {
        var door = DoorRig.Build(state: 0);
        Runtime.Frames(1);
        // Turning the leaf by hand leaves the state and target unchanged, so the door has to bring
        // it back to the closed pose. 170 degrees stays below a half turn, which keeps the shorter
        // way back unambiguous.
        DoorRig.Leaf(door).localRotation = QuaternionUtil.Euler(0f, 170f, 0f);
        float before = DoorRig.AngleTo(door, Vector3.Zero);
        Runtime.Frames(1);
        float after = DoorRig.AngleTo(door, Vector3.Zero);
        // Speed 10 at 60 frames a second: a sixth of the way each frame.
        Assert.InRange(after / before, 0.78f, 0.88f);
        Runtime.Frames(90);
        // This asks for the exact target rotation, not a near one, so the leaf must really arrive
        // and not just approach it.
        Assert.Equal(QuaternionUtil.Euler(0f, 0f, 0f), DoorRig.Leaf(door).localRotation);
    }

    [Fact]
    public void A_sliding_leaf_moves_to_its_open_place()
    {
        // The leaf is switched from turning to sliding before activation, so the door starts with
        // the new settings.
        var door = DoorRig.Build(state: 0, activate: false);
        var data = door.Doors[0];
        data.useRot = false;
        data.usePos = true;
        data.openedPos1 = new Vector3(-1.2f, 0f, 0f);
        data.openedPos2 = new Vector3(1.2f, 0f, 0f);
        door.gameObject.SetActive(true);
        Runtime.Frames(1);
        door.Switch(Vector3.UnitZ);
        Runtime.Frames(60);
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0f, 0f), DoorRig.Leaf(door).localPosition) < 1e-3f);
        // The rig's open rotations are still filled in, so an unturned leaf proves that useRot
        // false makes the door ignore them.
        Assert.Equal(Quaternion.Identity, DoorRig.Leaf(door).localRotation);
    }

    [Fact]
    public void A_door_without_leaf_or_obstacle_logs_once_by_name_and_still_switches()
    {
        var log = CaptureLog();
        var door = DoorRig.Build(state: 0, activate: false);
        door.name = "Broken";
        // The door gets two gaps: its first leaf loses its obstacle, and the added second entry
        // has no pivot. A single message must cover both, and later switches and frames must not
        // repeat it.
        door.Doors[0].obstacle = null;
        door._doors = door._doors.Append(new Door.DoorData()).ToArray();
        door.gameObject.SetActive(true);
        Runtime.Frames(1);
        door.Switch(Vector3.UnitZ);
        // The second switch shuts the door again, so ending at 0 shows that both calls went
        // through.
        door.Switch(Vector3.UnitZ);
        Runtime.Frames(3);
        Assert.Equal(0, door.doorState);
        Assert.Single(log, e => e.Message.StartsWith("[Door] Broken", StringComparison.Ordinal));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception || e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_door_names_itself_and_its_interact_point()
    {
        var door = DoorRig.Build(state: 0);
        door.interactableName = "interactables/door";
        // The name falls back to interactableName until doorName is set, and doorName then wins.
        Assert.Equal("interactables/door", door.interfaceName);
        door.doorName = "Gate";
        Assert.Equal("Gate", door.interfaceName);
        // Without an interactPoint the door's own position is used. The point set next lies 1.5
        // units away, so the two answers cannot be confused.
        Assert.Equal(door.transform.position, door.InteractPoint);
        door.interactPoint = DoorRig.Point("Here", new Vector3(0f, 0f, 1.5f));
        Assert.Equal(new Vector3(0f, 0f, 1.5f), door.InteractPoint);
        Assert.Equal(new[] { "Use" }, door.ApplicableCommands);
        Assert.Equal(typeof(Door), door.InterfaceType());
    }
}
