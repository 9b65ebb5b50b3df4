/*
 * Tests how a DeviceInteractionAbility takes, shows, animates and lets go of the items put in a
 * character's hands, with two short tests on use counting and sitting at the end. Holder builds
 * the character, Item builds something to hold, and Device joins the two with named animations and
 * a switch that counts. The order matters in these helpers: the item is wired, one frame runs, and
 * then SetItem is called. RecordingHolder replaces the step that would play on the character, so a
 * test reads the last pose and callback from it. Time passes through Runtime.Frames at 60 frames a
 * second.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.player.animation;
using Keldra.Core;

namespace Game.Tests.Devices.Devices;

public class HandHolderTests : GameFixture
{
    /// <summary>A holder that remembers what it was asked to play on the character.</summary>
    sealed class RecordingHolder : DeviceInteractionAbility
    {
        public readonly List<AnimationSettings.Data?> played = new();
        public Action<string>? events;

        /// <summary>
        /// Doesn't call the base, so nothing plays. Null data is stored too: played[^1] is the
        /// latest request, and a null there means the character was told to stop posing.
        /// </summary>
        public override void SetAnimations(AnimationSettings.Data? data, Action<string>? callback)
        {
            played.Add(data);
            events = callback;
        }
    }

    /// <summary>A character with a right and a left hand bone (the right one scaled) and no hips.</summary>
    static RecordingHolder Holder()
    {
        var go = new GameObject("Character");
        var right = new GameObject("RightHand");
        right.transform.SetParent(go.transform, false);
        right.transform.localPosition = new Vector3(0.3f, 1.2f, 0.4f);
        // The scale of 2 tells world scale from local scale. A pose scale of 0.08 written straight
        // to localScale would show as 0.16 in the world.
        right.transform.localScale = new Vector3(2f, 2f, 2f);
        var left = new GameObject("LeftHand");
        left.transform.SetParent(go.transform, false);
        left.transform.localPosition = new Vector3(-0.3f, 1.2f, 0.4f);
        var holder = go.AddComponent<RecordingHolder>();
        holder.rightHandBone = right.transform;
        holder.leftHandBone = left.transform;
        return holder;
    }

    /// <summary>
    /// Position, rotation and scale are the same for all poses, so a test tells two poses apart by
    /// their bone or by the instance. A null clip gives a pose without a character animation.
    /// </summary>
    static AnimationSettings.Data Pose(AnimationSettings.ParentBone bone, AnimationClip? clip = null) => new()
    {
        bone = bone,
        position = new Vector3(0f, -0.1f, 0.05f),
        rotation = new Vector3(90f, 0f, 0f),
        scale = new Vector3(0.08f, 0.16f, 0.08f),
        characterAnimation = clip,
    };

    static AnimationSettings Settings(string id, AnimationSettings.Data data)
    {
        var s = DataAsset.CreateInstance<AnimationSettings>();
        s.settings[id] = data;
        return s;
    }

    /// <summary>
    /// Builds a loose item with its body and collider already registered, since the tests read both
    /// through the item. Its hold pose is stored under "Character", and its own scale differs from
    /// the pose's, so a restored size can't be mistaken for the held one.
    /// </summary>
    static T Item<T>(string name, AnimationSettings.ParentBone bone = AnimationSettings.ParentBone.RightHand) where T : Carriable
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(2f, 1f, 0f);
        go.transform.localScale = new Vector3(0.3f, 0.5f, 0.3f);
        var solid = go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the body gains no speed of its own, which keeps the throw and drop
        // velocities exact.
        body.useGravity = false;
        var item = go.AddComponent<T>();
        item.rb = body;
        item.colliders.Add(solid);
        item.holdAnim = Settings("Character", Pose(bone));
        return item;
    }

    /// <summary>
    /// Compares the whole distance, not each axis, and accepts less than 0.001.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The character has no hips bone, so the Hips row expects the item to fall back to the
    /// character's own transform.
    /// </summary>
    [Theory]
    [InlineData(AnimationSettings.ParentBone.RightHand, "RightHand")]
    [InlineData(AnimationSettings.ParentBone.LeftHand, "LeftHand")]
    [InlineData(AnimationSettings.ParentBone.Hips, "Character")]
    public void A_taken_item_sits_in_its_bone_at_its_pose_and_world_scale_kinematic_and_passing_through(AnimationSettings.ParentBone bone, string parent)
    {
        var holder = Holder();
        var flask = Item<Carriable>("Flask", bone);
        Runtime.Frames(1);
        holder.SetItem(flask);
        Assert.Equal(parent, flask.transform.parent!.name);
        // The local position is the pose's raw value for all three bones. The bone's scale isn't
        // divided out of it, unlike the scale checked next.
        AssertNear(new Vector3(0f, -0.1f, 0.05f), flask.transform.localPosition);
        // Under the right hand the local scale has to be 0.04, 0.08, 0.04, because the bone
        // doubles it.
        AssertNear(new Vector3(0.08f, 0.16f, 0.08f), flask.transform.lossyScale);
        Assert.True(flask.rb!.isKinematic);
        Assert.True(flask.colliders[0].isTrigger);
        Assert.Same(holder, flask.holder);
        // Compared by reference: the holder must hand over the item's own hold data and not an
        // equal copy.
        Assert.Same(flask.holdAnim!.settings["Character"], holder.played[^1]);
    }

    [Fact]
    public void A_released_item_leaves_at_the_size_it_came_with()
    {
        var holder = Holder();
        var flask = Item<Carriable>("Flask");
        Runtime.Frames(1);
        holder.SetItem(flask);
        holder.Remove();
        // With no parent left, the world scale is the local scale, so the holder must have put the
        // old size back after shrinking the item to its pose.
        Assert.Null(flask.transform.parent);
        AssertNear(new Vector3(0.3f, 0.5f, 0.3f), flask.transform.lossyScale);
        Assert.False(flask.rb!.isKinematic);
        Assert.False(flask.colliders[0].isTrigger);
        Assert.Null(flask.holder);
        // Release ends with a null request, which takes the hold pose off the character.
        Assert.Null(holder.played[^1]);
    }

    [Fact]
    public void A_second_take_throws_the_first_forward_and_up_and_a_dont_drop_item_falls_straight()
    {
        var holder = Holder();
        // Turned a quarter about y, the holder faces +x. The throw must then follow the holder's
        // facing and not a fixed world axis.
        holder.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        var first = Item<Carriable>("First");
        var second = Item<Carriable>("Second");
        Runtime.Frames(1);
        holder.SetItem(first);
        holder.SetItem(second);
        Assert.Same(second, holder.currentItem);
        // Forward (1, 0, 0) plus up (0, 1, 0), times 5, gives (5, 5, 0). No frame runs after the
        // swap, so this is the velocity exactly as it was set.
        AssertNear(5f * (holder.transform.forward + Vector3.UnitY), first.rb!.velocity);

        // Set after the item was taken, so the flag has to be read at the moment of the drop.
        second.dontDrop = true;
        holder.Drop();
        Assert.Equal(Vector3.Zero, second.rb!.velocity);
        Assert.Null(holder.currentItem);
    }

    [Fact]
    public void A_held_device_gets_the_holders_aim_ignore_settings_and_owner_and_loses_them_on_release()
    {
        var holder = Holder();
        var gun = Item<DeviceInteractionInterface>("Gun");
        // The launcher sits on the same object as the device, and the holder reaches it through
        // the held item.
        var launcher = gun.gameObject.AddComponent<DeviceProjectileHandler>();
        var muzzle = new GameObject("ShootPoint").transform;
        muzzle.SetParent(gun.transform, false);
        launcher.shootPoint = muzzle;
        Runtime.Frames(1);
        holder.SetItem(gun);
        Assert.Same(gun, holder.currentDevice);
        Assert.Same(holder.ignoreCollisionSettings, launcher.toIgnore);
        Assert.Same(holder.transform, launcher.owner);
        // The launcher aims by its own shoot point while held, and the check after Remove shows
        // that release leaves this as it is, although the ignore settings and the owner are
        // cleared.
        Assert.Same(muzzle, launcher.director);
        holder.Remove();
        Assert.Null(launcher.toIgnore);
        Assert.Null(launcher.owner);
        Assert.Same(muzzle, launcher.director);
    }

    [Fact]
    public void Hands_hidden_while_empty_hide_the_next_item_taken()
    {
        var holder = Holder();
        var flask = Item<Carriable>("Flask");
        Runtime.Frames(1);
        // Called with nothing in the hands, so the hidden state has to be kept by the holder and
        // applied when SetItem comes.
        holder.HideItem();
        holder.SetItem(flask);
        Assert.False(flask.gameObject.activeSelf);
        holder.ShowItem();
        Assert.True(flask.gameObject.activeSelf);
    }

    [Fact]
    public void A_held_item_destroyed_elsewhere_empties_the_hands_within_a_frame()
    {
        var holder = Holder();
        var flask = Item<Carriable>("Flask");
        Runtime.Frames(1);
        holder.SetItem(flask);
        int changes = 0;
        // Subscribed after the take, so the count holds just the change caused by the loss.
        holder.OnChanged += () => changes++;
        // The item is destroyed without telling the holder, which has to notice by itself while
        // the frames run.
        EngineObject.Destroy(flask.gameObject);
        Runtime.Frames(2);
        Assert.Null(holder.currentItem);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Gives a holder that already holds a device. The named animations use the left hand while the
    /// hold pose uses the right, so the item's parent shows which of the two is in force. With no
    /// arguments the device has no named animations at all.
    /// </summary>
    static (RecordingHolder holder, DeviceInteractionInterface device, TestSwitch activatable) Device(params (string name, AnimationClip? clip)[] animations)
    {
        var holder = Holder();
        var device = Item<DeviceInteractionInterface>("Device");
        var activatable = device.gameObject.AddComponent<TestSwitch>();
        foreach (var (name, clip) in animations)
            device.animations[name] = Settings("Character", Pose(AnimationSettings.ParentBone.LeftHand, clip));
        Runtime.Frames(1);
        holder.SetItem(device);
        return (holder, device, activatable);
    }

    /// <summary>An activatable that counts its switches.</summary>
    public sealed class TestSwitch : Behaviour, IActivatable
    {
        /// <summary>
        /// The switches field counts both directions, so 1 means one toggle and doesn't say which
        /// way. The event is raised on activation alone.
        /// </summary>
        public bool on;
        public int switches;
        public event Action<IActivatable>? OnActivate;
        public bool IsActive => on;
        public Transform activatePoint => transform;
        public void Activate() { on = true; switches++; OnActivate?.Invoke(this); }
        public void Deactivate() { on = false; switches++; }
    }

    [Theory]
    [InlineData("entry", true, 0)]         // the named animation plays; the device stays as it is
    [InlineData("none", true, 1)]          // no entry: the device is switched instead
    [InlineData("dontActivate", true, 0)]  // ... unless it must not be
    [InlineData("busy", false, 0)]         // a named animation already runs
    [InlineData("empty", false, 0)]        // no device in the hands
    public void PlayAnimation_answers_and_switches_by_the_case(string situation, bool answer, int switches)
    {
        var clip = HandsRig.HandClip("Use", 0.5f);
        var (holder, device, activatable) = Device(("Use", clip));
        // The "empty" case also asks for "Missing". With a device in hand that name would switch
        // it and answer true, so the false answer comes from the empty hands.
        string name = situation == "entry" || situation == "busy" ? "Use" : "Missing";
        if (situation == "dontActivate") device.dontActivate = true;
        // The first call must succeed, because the "busy" case depends on the clip still running
        // at the second call. No frame passes between them.
        if (situation == "busy") Assert.True(holder.PlayAnimation("Use"));
        if (situation == "empty") holder.Remove();
        Assert.Equal(answer, holder.PlayAnimation(name));
        Assert.Equal(switches, activatable.switches);
    }

    /// <summary>
    /// The clip of 0.5 s lasts 30 frames. At frame 30 the animation still runs, and by frame 33 the
    /// item must be back in its hold pose.
    /// </summary>
    [Fact]
    public void A_named_animation_plays_in_its_own_pose_for_its_clips_length_then_goes_back_to_the_hold()
    {
        var clip = HandsRig.HandClip("Use", 0.5f);
        var (holder, device, _) = Device(("Use", clip));
        Assert.True(holder.PlayAnimation("Use"));
        Assert.True(holder.animating);
        Assert.Equal("LeftHand", device.transform.parent!.name);
        // The event callback goes along with the named animation and is withdrawn when the hold
        // pose returns, so events can't reach the holder between uses.
        Assert.NotNull(holder.events);
        Runtime.Frames(30);
        Assert.True(holder.animating);
        Runtime.Frames(3);
        Assert.False(holder.animating);
        Assert.Equal("RightHand", device.transform.parent!.name);
        Assert.Same(device.holdAnim!.settings["Character"], holder.played[^1]);
        Assert.Null(holder.events);
    }

    /// <summary>
    /// The entry exists but its clip is null, so there is nothing to wait for. The call still
    /// answers true, and the device isn't switched, because that happens when the entry itself is
    /// missing.
    /// </summary>
    [Fact]
    public void A_use_without_a_character_clip_ends_at_once_and_still_counts()
    {
        var (holder, _, activatable) = Device(("Use", null));
        Assert.True(holder.PlayAnimation("Use"));
        Assert.False(holder.animating);
        Assert.Equal(0, activatable.switches);
    }

    [Fact]
    public void A_device_destroyed_during_its_animation_leaves_the_hands()
    {
        var (holder, device, _) = Device(("Use", HandsRig.HandClip("Use", 0.5f)));
        holder.PlayAnimation("Use");
        EngineObject.Destroy(device.gameObject);
        // 40 frames go past the clip's 30, so the moment when the animation would have returned
        // the device to its hold pose is covered too.
        Runtime.Frames(40);
        Assert.Null(holder.currentItem);
        Assert.False(holder.animating);
    }

    [Fact]
    public void Animation_events_switch_the_device_make_and_drop_the_reload_prop_and_reach_the_device()
    {
        var (holder, device, activatable) = Device();
        var prop = new GameObject("Magazine");
        // The template is switched off, so the check on the made prop shows that the holder
        // switches its copy on.
        prop.SetActive(false);
        var reload = DataAsset.CreateInstance<ReloadSettings>();
        reload.reloadTemplate = prop;
        reload.bone = AnimationSettings.ParentBone.LeftHand;
        reload.scale = new Vector3(0.1f, 0.1f, 0.1f);
        device.reloadSettings["Character"] = reload;
        var heard = new List<string>();
        device.OnCharacterAnimationEvent += heard.Add;

        // Events are passed in by hand, with no clip running, so each result comes from the event
        // name alone.
        holder.OnAnimationEvent("Shoot");
        Assert.Equal(1, activatable.switches);
        // From here "Shoot" must leave the switch alone and still be passed on to the device,
        // which is why it appears twice in the heard list.
        device.dontActivate = true;
        holder.OnAnimationEvent("Shoot");
        Assert.Equal(1, activatable.switches);

        holder.OnAnimationEvent("ReloadStart");
        var made = holder.currentReload!;
        Assert.True(made.activeSelf);
        Assert.Equal("LeftHand", made.transform.parent!.name);
        AssertNear(new Vector3(0.1f, 0.1f, 0.1f), made.transform.lossyScale);
        holder.OnAnimationEvent("ReloadEnd");
        // Destruction takes effect at the end of a frame. Until then the reference would still
        // count as alive.
        Runtime.Frames(1);
        Assert.False(made);
        Assert.Equal(new[] { "Shoot", "Shoot", "ReloadStart", "ReloadEnd" }, heard);
    }

    [Fact]
    public void A_reload_asked_for_during_the_use_waits_for_it_and_a_device_without_a_reload_clip_is_switched()
    {
        var (holder, device, activatable) = Device(("Use", HandsRig.HandClip("Use", 0.5f)));
        holder.PlayAnimation("Use");
        // Asked of the device and not of the holder. At frame 20 the use of 30 frames still runs
        // and nothing has switched; by frame 40 the reload's turn has come, and without a "Reload"
        // entry it ends in one switch.
        device.Reload();
        Runtime.Frames(20);
        Assert.Equal(0, activatable.switches);
        Runtime.Frames(20);
        Assert.Equal(1, activatable.switches);
    }

    [Fact]
    public void Hiding_during_a_reload_breaks_it_and_showing_with_an_empty_clip_reloads()
    {
        var (holder, device, _) = Device(("Reload", HandsRig.HandClip("Reload", 1f)));
        var launcher = device.gameObject.AddComponent<DeviceProjectileHandler>();
        // An empty clip is what makes showing the device start a reload again.
        launcher.clipSize = 0;
        device.initialized = false;
        holder.Reload();
        Assert.True(holder.animating);
        holder.OnAnimationEvent("ReloadStart");
        // No frame has run since the reload of 60 frames began, so it is hiding that ends the
        // animation, not the clip running out.
        holder.HideItem();
        Assert.False(holder.animating);
        Assert.Null(holder.currentReload);
        Assert.False(device.gameObject.activeSelf);
        holder.ShowItem();
        Assert.True(device.gameObject.activeSelf);
        Runtime.Frames(1);
        // Either sign of a reload will do: the launcher reloading by itself, or the holder playing
        // the reload animation.
        Assert.True(launcher.isReloading || holder.animating);
    }

    [Fact]
    public void Disabling_the_holder_stops_its_animation_and_drops_the_prop()
    {
        var (holder, device, _) = Device(("Use", HandsRig.HandClip("Use", 0.5f)));
        var prop = new GameObject("Magazine");
        var reload = DataAsset.CreateInstance<ReloadSettings>();
        reload.reloadTemplate = prop;
        device.reloadSettings["Character"] = reload;
        holder.PlayAnimation("Use");
        holder.OnAnimationEvent("ReloadStart");
        var made = holder.currentReload!;
        // Disabling has to clean up at once, as the clip has most of its 30 frames left. The
        // single frame after it lets the prop's destruction take effect.
        holder.enabled = false;
        Runtime.Frames(1);
        Assert.False(holder.animating);
        Assert.False(made);
    }

    [Fact]
    public void A_players_use_counts_for_the_daily_task_once_and_a_teammates_does_not()
    {
        var device = Item<DeviceInteractionInterface>("Device");
        int daily = 0, uses = 0;
        // Kept in a variable so that the same delegate can be removed. It is taken off before the
        // asserts, so a failing one doesn't leave it listening.
        Action count = () => daily++;
        EventsManager<TaskTypeEnum>.AddListener(TaskTypeEnum.daily_activate_device, count);
        device.OnUse.AddListener(() => uses++);
        // True stands for the player's use and false for a teammate's. Both raise OnUse, but just
        // the first raises the daily task event.
        device.Used(true);
        device.Used(false);
        EventsManager<TaskTypeEnum>.RemoveListener(TaskTypeEnum.daily_activate_device, count);
        Assert.Equal(1, daily);
        Assert.Equal(2, uses);
    }

    [Fact]
    public void A_seated_player_finds_nothing_to_act_on_until_he_stands()
    {
        var go = new GameObject("Player");
        var finder = go.AddComponent<Keldra.Interactions.InteractableFinder>();
        var off = go.AddComponent<DisableInteractionsOnSit>();
        off.finder = finder;
        Runtime.Frames(1);
        EventsManager<GameActions>.Trigger(GameActions.PlayerSit, true);
        Assert.True(finder.disable);
        EventsManager<GameActions>.Trigger(GameActions.PlayerSit, false);
        Assert.False(finder.disable);
        // Destroying the component must also end its listening. The next sit event then leaves the
        // finder enabled.
        EngineObject.Destroy(off);
        Runtime.Frames(1);
        EventsManager<GameActions>.Trigger(GameActions.PlayerSit, true);
        Assert.False(finder.disable);
    }
}
