/*
 * Checks how a device's projectile launcher fires, empties its clip and reloads. LauncherRig.Make
 * builds a device with its launcher; the tests drive it through Activate, Deactivate and Reload,
 * then read the rig's lists, where shots holds frame numbers and spawned holds the projectiles.
 * Time moves on through Runtime.Frames at 60 frames a second, so waits are frame counts with a few
 * to spare. Activate changes the clip and the reload state at once, but the shot leaves with the
 * next frame, so a test steps at least one frame before it counts shots.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Devices;

public class DeviceProjectileHandlerTests : GameFixture
{
    /// <summary>
    /// Turns shot frames into the distances between neighbours: 1, 30, 60 gives 29, 30. The Max
    /// keeps the length at zero for an empty list, where Count - 1 would be negative and the
    /// allocation would throw.
    /// </summary>
    static int[] Gaps(List<int> frames)
    {
        var gaps = new int[Math.Max(0, frames.Count - 1)];
        for (int i = 1; i < frames.Count; i++) gaps[i - 1] = frames[i] - frames[i - 1];
        return gaps;
    }

    /// <summary>
    /// The interval is 3600 frames a minute divided by the rate: 120 shots a minute gives 30
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(120f, 30)]
    [InlineData(60f, 60)]
    [InlineData(300f, 12)]
    [InlineData(600f, 6)]
    public void A_held_run_activation_fires_at_its_rate_reloads_after_the_clip_and_fires_on_while_active(float firePerMinute, int interval)
    {
        var log = CaptureLog();
        var rig = LauncherRig.Make(clip: 10, firePerMinute: firePerMinute, reload: 2f);
        rig.device.Activate();
        Runtime.Frames(1);
        Assert.Single(rig.shots);
        // Nine more intervals empty the clip of ten; the 4 frames on top are fewer than the
        // shortest interval, 6.
        Runtime.Frames(interval * 9 + 4);
        Assert.Equal(10, rig.shots.Count);
        // The first shot was asked for between frames and left at the end of the next one.
        Assert.Equal(interval - 1, Gaps(rig.shots)[0]);
        Assert.All(Gaps(rig.shots).Skip(1), g => Assert.Equal(interval, g));
        Assert.True(rig.launcher.IsReloading);
        // The logged value tells whether a reload was already running: False here, True when a
        // second one starts during the first.
        Assert.Contains(log, e => e.Message == "Reload? False");

        // 120 frames for the 2 s reload, 5 to spare, and two intervals so that shots[11] exists
        // when it is read below.
        Runtime.Frames(125 + interval * 2);
        Assert.Contains(log, e => e.Message == "Reloaded");
        Assert.True(rig.shots.Count >= 12);
        // The reload takes its 2 s; the first shot after it comes at once, then the rate again.
        var afterReload = rig.shots[10] - rig.shots[9];
        Assert.InRange(afterReload, 120, 122);
        Assert.Equal(interval, rig.shots[11] - rig.shots[10]);

        rig.device.Deactivate();
        int count = rig.shots.Count;
        Runtime.Frames(interval * 3);
        Assert.Equal(count, rig.shots.Count);
    }

    /// <summary>
    /// A burst is not cut short by the clip, so the total is the clip rounded up to whole bursts: 5
    /// rounds in twos take three bursts and give 6 projectiles.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 5)]
    [InlineData(5, 2, 6)]
    [InlineData(6, 3, 6)]
    public void A_multiple_launch_trigger_empties_the_clip_over_its_bursts_then_reloads_and_stops(int clip, int burst, int projectiles)
    {
        var rig = LauncherRig.Make(clip: clip, firePerMinute: 300f, reload: 1f, multiple: true, burst: burst, floor: ActivateMode.Trigger);
        rig.device.Activate();
        // 300 shots a minute is one burst every 12 frames. Allowing 12 frames per round covers the
        // case of single-round bursts, and larger bursts finish sooner.
        Runtime.Frames(12 * clip + 10);
        Assert.Equal(projectiles, rig.spawned.Count);
        Assert.False(rig.launcher.active);
        Runtime.Frames(70);
        Assert.Equal(clip, rig.launcher.ClipSize);
        // The clip is full again by now, so two more idle seconds show that the reload does not
        // restart the bursts.
        Runtime.Frames(120);
        Assert.Equal(projectiles, rig.spawned.Count);
    }

    [Fact]
    public void A_burst_larger_than_the_rounds_left_takes_the_clip_below_zero_and_the_reload_fills_it()
    {
        var rig = LauncherRig.Make(clip: 3, firePerMinute: 120f, reload: 1f, burst: 2, floor: ActivateMode.Trigger);
        var item = rig.device.gameObject.AddComponent<DeviceInteractionInterface>();
        rig.device.Activate();
        // The interval at 120 a minute is 30 frames; one more makes sure the second trigger is
        // accepted.
        Runtime.Frames(31);
        rig.device.Activate();
        // Two bursts of 2 from a clip of 3 leave 3 - 2 - 2 = -1, and the item has to count a
        // negative clip as empty too.
        Assert.Equal(-1, rig.launcher.ClipSize);
        Assert.True(item.isEmpty);
        Runtime.Frames(5);
        Assert.Equal(4, rig.spawned.Count);
        // With the 5 frames above this makes 65, past the 1 s reload. The clip is set to its full
        // 3, not raised by 3 from -1.
        Runtime.Frames(60);
        Assert.Equal(3, rig.launcher.ClipSize);
        Assert.False(item.isEmpty);
    }

    [Fact]
    public void A_trigger_during_the_interval_or_a_reload_fires_nothing_and_is_not_queued()
    {
        var rig = LauncherRig.Make(clip: 2, firePerMinute: 120f, reload: 1f, floor: ActivateMode.Trigger);
        rig.device.Activate();
        // Frame 10 lies inside the 30-frame interval. The 40 frames after the second trigger run
        // past its end, so a queued shot would show up in the list.
        Runtime.Frames(10);
        rig.device.Activate();
        Runtime.Frames(40);
        Assert.Single(rig.shots);

        // This uses the last of the two rounds, and the reload begins within the same call, before
        // a frame has passed.
        rig.device.Activate();
        Assert.True(rig.launcher.IsReloading);
        rig.device.Activate();
        Runtime.Frames(90);
        Assert.False(rig.launcher.IsReloading);
        Assert.Equal(2, rig.shots.Count);
        rig.device.Activate();
        Runtime.Frames(1);
        Assert.Equal(3, rig.shots.Count);
    }

    /// <summary>
    /// The reloads run side by side, 120 frames each: the first ends at frame 120, the second,
    /// begun at 60, at 180. The shot fired between those two ends is what makes the second refill
    /// visible, as the clip goes from 9 back to 10.
    /// </summary>
    [Fact]
    public void Two_reloads_overlap_and_the_first_to_end_refills_the_clip()
    {
        var log = CaptureLog();
        var rig = LauncherRig.Make(clip: 10, reload: 2f, floor: ActivateMode.Trigger);
        rig.device.Activate();
        rig.launcher.Reload();
        Runtime.Frames(60);
        rig.launcher.Reload();
        Assert.Contains(log, e => e.Message == "Reload? True");
        Runtime.Frames(62);
        Assert.False(rig.launcher.IsReloading);
        Assert.Equal(10, rig.launcher.ClipSize);
        rig.device.Activate();
        Assert.Equal(9, rig.launcher.ClipSize);
        Runtime.Frames(60);
        Assert.Equal(10, rig.launcher.ClipSize);
        Assert.Equal(2, log.Count(e => e.Message == "Reloaded"));
    }

    /// <summary>
    /// Counts ForceReload calls, the launcher's way of telling the use animation to show a full
    /// clip without playing a reload.
    /// </summary>
    public sealed class CountingAnimation : DeviceUseAnimation
    {
        public int forced;
        public override void ForceReload() => forced++;
    }

    public enum Ending { Break, NewClip, DisableDevice }

    /// <summary>
    /// Three shots leave 7 of 10 rounds. Breaking the reload keeps those 7 and does not touch the
    /// animation; a new clip or a disabled device fills up to 10 and forces the animation once.
    /// </summary>
    [Theory]
    [InlineData(Ending.Break, 7, 0)]
    [InlineData(Ending.NewClip, 10, 1)]
    [InlineData(Ending.DisableDevice, 10, 1)]
    public void Ending_a_reload_from_outside_stops_it_and_keeps_or_refills_the_clip(Ending ending, int clipAfter, int forced)
    {
        var log = CaptureLog();
        var rig = LauncherRig.Make(clip: 10, firePerMinute: 600f, reload: 1f, floor: ActivateMode.Trigger,
            before: go => go.AddComponent<CountingAnimation>());
        for (int i = 0; i < 3; i++)
        {
            rig.device.Activate();
            // One frame more than the 6-frame interval of 600 a minute, so that each of the three
            // triggers fires.
            Runtime.Frames(7);
        }
        rig.launcher.Reload();
        Assert.True(rig.launcher.IsReloading);
        switch (ending)
        {
            case Ending.Break: rig.launcher.BreakReloading(); break;
            case Ending.NewClip: rig.launcher.SetNewClipSize(); break;
            case Ending.DisableDevice: rig.device.enabled = false; break;
        }
        Assert.False(rig.launcher.IsReloading);
        Assert.Equal(clipAfter, rig.launcher.ClipSize);
        // Half a second longer than the reload would have lasted: a routine that was still running
        // would log its end and refill the 7 to 10.
        Runtime.Frames(90);
        Assert.DoesNotContain(log, e => e.Message == "Reloaded");
        Assert.Equal(clipAfter, rig.launcher.ClipSize);
        Assert.Equal(forced, rig.device.GetComponent<CountingAnimation>()!.forced);
    }

    /// <summary>Counts the physics steps in which it is switched on.</summary>
    public sealed class CountingPropagator : ImpactPropagator
    {
        public int steps;
        protected override void OnPhysicsStep() => steps++;
    }

    /// <summary>
    /// With master settings the launcher itself switches the exhausts on for exhaustDuration;
    /// without them a trigger device leaves its exhausts off. The impulses get one physics step
    /// either way, so the two paths must not both pulse them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_master_settings_each_shot_runs_the_exhausts_for_their_duration_and_pulses_the_impulses_once(bool master)
    {
        GameObject exhaust = null!;
        CountingPropagator impulse = null!;
        var rig = LauncherRig.Make(floor: ActivateMode.Trigger, before: go =>
        {
            exhaust = new GameObject("Exhaust");
            // Exhaust and impulse start switched off, so that being active, or counting a step,
            // can be put down to the shot.
            exhaust.SetActive(false);
            exhaust.transform.SetParent(go.transform, false);
            var push = new GameObject("Impulse");
            push.SetActive(false);
            push.transform.SetParent(go.transform, false);
            impulse = push.AddComponent<CountingPropagator>();
            var device = go.GetComponent<Device>()!;
            device.AddExhaust(new List<GameObject> { exhaust });
            device.AddImpulse(new List<ImpactPropagator> { impulse });
            var launcher = go.GetComponent<DeviceProjectileHandler>()!;
            launcher.projectileMagazineSettings.useMasterSettingsForExhaust = master;
            launcher.exhaustDuration = 0.5f;
        });
        rig.device.Activate();
        Assert.Equal(master, exhaust.activeSelf);
        Runtime.Frames(2);
        Assert.Equal(master, exhaust.activeSelf);
        // 32 frames since the shot, just past the 30 of the 0.5 s exhaust duration.
        Runtime.Frames(30);
        Assert.False(exhaust.activeSelf);
        // Without master settings the trigger device pulses its impulses itself, once.
        Assert.Equal(1, impulse.steps);
    }

    [Fact]
    public void A_projectile_ignores_the_holders_colliders_for_a_tenth_of_a_second_and_its_owner_for_good()
    {
        var rig = LauncherRig.Make(floor: ActivateMode.Trigger);
        var character = TestSupport.Bodies.Block("Character", new Vector3(5f, 0f, 0f), Vector3.One).GetComponentInChildren<Collider>()!;
        var ownerGo = TestSupport.Bodies.Block("Owner", new Vector3(-5f, 0f, 0f), Vector3.One);
        var ownerCollider = ownerGo.GetComponentInChildren<Collider>()!;
        var settings = new IgnoreCollisionSettings();
        // One collider fills both places of the pair, as the test needs a single holder collider
        // to watch.
        settings.pairs.Add(new IgnoreCollisionSettings.Pair { collider1 = character, collider2 = character });
        rig.launcher.toIgnore = settings;
        rig.launcher.owner = ownerGo.transform;
        rig.device.Activate();
        Runtime.Frames(1);
        var pellet = Assert.Single(rig.spawned).myCollider!;
        Assert.True(Physics.GetIgnoreCollision(character, pellet));
        Assert.True(Physics.GetIgnoreCollision(ownerCollider, pellet));
        // Eight frames after the trigger, past the 6 that a tenth of a second takes. The owner's
        // collider, found from its transform, has to stay ignored.
        Runtime.Frames(7);
        Assert.False(Physics.GetIgnoreCollision(character, pellet));
        Assert.True(Physics.GetIgnoreCollision(ownerCollider, pellet));
    }

    public enum Missing { Template, ShootPoint, Director }

    [Theory]
    [InlineData(Missing.Template)]
    [InlineData(Missing.ShootPoint)]
    [InlineData(Missing.Director)]
    public void A_shot_without_template_shoot_point_or_director_spawns_nothing_and_still_uses_a_round(Missing missing)
    {
        var log = CaptureLog();
        var rig = LauncherRig.Make(floor: ActivateMode.Trigger, withTemplate: missing != Missing.Template);
        if (missing == Missing.ShootPoint) rig.launcher.shootPoint = null;
        if (missing == Missing.Director) rig.launcher.director = null;
        rig.device.Activate();
        // Long enough for a shot to have left, so the empty list means that none was made.
        Runtime.Frames(3);
        Assert.Empty(rig.spawned);
        Assert.Equal(9, rig.launcher.ClipSize);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Exception);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_along_its_forward_at_the_projectiles_speed()
    {
        var rig = LauncherRig.Make(floor: ActivateMode.Trigger);
        // A quarter turn about Y points the forward axis from +Z to +X, so a speed of 25 has to
        // appear as (25, 0, 0). A launcher that ignored the rotation would give (0, 0, 25).
        rig.device.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        rig.device.Activate();
        Runtime.Frames(1);
        var pellet = Assert.Single(rig.spawned);
        Assert.Equal("Pellet(Clone)", pellet.name);
        Assert.True(Vector3.Distance(new Vector3(25f, 0f, 0f), pellet.currentVelocity) < 0.01f);
        Assert.False(pellet.Rigidbody!.useGravity);
    }
}
