/*
 * Tests how competing pose requests are ranked and how the winner reaches the animator. Requests
 * share one list, overrideClips, separated by body half and owner, and the highest priority wins.
 * The first tests work on that list, the initialisation and the clip table directly. The later
 * ones use Avatar, which returns an initialised component, and follow PlayUpperBodyClip and
 * StopUpperBodyClip through the UpperPose flag, the clip slot and the delayed exit.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.player.animation;

public class AnimationOverrideTests : GameFixture
{
    static readonly AnimationOverride.UpperLowerState Upper = AnimationOverride.UpperLowerState.Upper;

    [Fact]
    public void Pose_requests_stack_by_priority_one_entry_per_owner_down_to_the_base()
    {
        var ao = new GameObject("Avatar").AddComponent<AnimationOverride>();
        // Owners are only identities, so bare objects will do; the component itself serves as
        // owner of the base entry.
        object a = new(), b = new(), stranger = new();
        AnimationClip Clip(string n) => new(n, 1f, true);
        // The actions are stored here and run in order by the loop, each on the list left by the
        // one before. The field others is false only while the base is the sole entry.
        var steps = new (Func<AnimationClip?> act, string winner, bool others, int count)[]
        {
            (() => ao.AddOverrideClip(Clip("base"), ao, 0, Upper), "base", false, 1),
            (() => ao.AddOverrideClip(Clip("a5"), a, 5, Upper), "a5", true, 2),
            (() => ao.AddOverrideClip(Clip("b2"), b, 2, Upper), "a5", true, 3),
            // The same owner replaces its entry: priority 1 now ranks below b's 2.
            (() => ao.AddOverrideClip(Clip("a1"), a, 1, Upper), "b2", true, 3),
            (() => ao.RemoveOverrideClip(stranger, Upper), "b2", true, 3),
            (() => ao.RemoveOverrideClip(b, Upper), "a1", true, 2),
            (() => ao.RemoveOverrideClip(a, Upper), "base", false, 1),
        };
        foreach (var (act, winner, others, count) in steps)
        {
            // Adding and removing both return the clip that wins afterwards, not the one passed
            // in: adding b2 returns a5.
            Assert.Equal(winner, act()!.name);
            Assert.Equal(winner, ao.GetOverrideClip(Upper)!.name);
            Assert.Equal(others, ao.HasClipAtState(Upper));
            Assert.Equal(count, ao.overrideClips.Count);
        }
        Assert.Null(ao.GetOverrideClip(AnimationOverride.UpperLowerState.Lower));
    }

    static (AnimationOverride ao, Animator anim) Avatar()
    {
        var go = new GameObject("Avatar");
        var anim = go.AddComponent<Animator>();
        // The controller must be in place before the frame below, because initialisation does not
        // complete without one.
        anim.runtimeAnimatorController = AnimationContent.LoadController("AvatarPoses");
        var ao = go.AddComponent<AnimationOverride>();
        ao.anim = anim;
        Runtime.Frames(1);
        return (ao, anim);
    }

    [Fact]
    public void Initialisation_waits_for_an_animator_with_a_controller_then_registers_the_base_poses()
    {
        var ao = new GameObject("Avatar").AddComponent<AnimationOverride>();
        Runtime.Frames(1);
        Assert.False(ao.inited);
        Assert.NotNull(ao.clipOverrides);
        Assert.Null(ao.GetClip("Sitting"));
        // Before initialisation this call must have no effect and not throw.
        ao.OverrideClip("Sitting", new AnimationClip("Sit", 1f, true));

        var anim = ao.gameObject.AddComponent<Animator>();
        ao.anim = anim;
        // An animator without a controller is not enough: Init gives up, but leaves the component
        // able to try again.
        ao.Init();
        Assert.False(ao.inited);
        anim.runtimeAnimatorController = AnimationContent.LoadController("AvatarPoses");
        // No frame and no Init call precede this, so GetClip itself completes the initialisation.
        // It still returns null, as the slot has no override yet.
        Assert.Null(ao.GetClip("Sitting"));
        Assert.True(ao.inited);
        Assert.Equal(2, ao.overrideClips.Count);
        ao.OverrideClip("Sitting", new AnimationClip("Sit", 1f, true));
        Assert.Equal("Sit", ao.GetClip("Sitting")!.name);
        Assert.Null(ao.GetClip("NoSuchSlot"));
    }

    [Fact]
    public void Clip_overrides_read_and_write_by_slot_name_and_ignore_unknown_names()
    {
        var slotA = new AnimationClip("A", 1f);
        var slotB = new AnimationClip("B", 1f);
        // Each pair holds the slot's original clip and its override. The indexer matches the
        // original's name, so writing to C finds no slot and adds no pair.
        var table = new AnimationOverride.AnimationClipOverrides(2) { new(slotA, null), new(slotB, null) };
        var x = new AnimationClip("X", 1f);
        table["B"] = x;
        table["C"] = x;
        Assert.Null(table["A"]);
        Assert.Same(x, table["B"]);
        Assert.Null(table["C"]);
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public void Stopping_the_last_pose_waits_for_its_pass_to_end_and_a_new_play_cuts_the_wait_short()
    {
        var (ao, anim) = Avatar();
        var wave = new AnimationClip("Wave", 1f, true);
        var owner = new object();
        ao.PlayUpperBodyClip(wave, owner, 5);
        // The clip lasts 60 frames. The stop comes after 12, the first check after 32 and the
        // second after 72, so the checks lie on either side of the end of the pass.
        Runtime.Frames(12);
        Assert.True(anim.GetBool("UpperPose"));
        Assert.Same(wave, ao.GetClip(AnimationOverride.upperClipName));

        ao.StopUpperBodyClip(owner);
        // The flag drops at once; only the rest of the exit waits.
        Assert.False(anim.GetBool("UpperPose"));
        Runtime.Frames(20);
        // Still inside the pose's first pass: the exit is pending.
        Assert.NotNull(ao.onUpperStateExit);
        Runtime.Frames(40);
        Assert.Null(ao.onUpperStateExit);
        Assert.Null(ao.waitForUpperStateCoroutine);

        ao.PlayUpperBodyClip(wave, owner, 5);
        Runtime.Frames(5);
        ao.StopUpperBodyClip(owner);
        Runtime.Frames(2);
        Assert.NotNull(ao.onUpperStateExit);
        var other = new AnimationClip("Point", 1f, true);
        // Priority 2 is below the stopped pose's 5, so the new clip can only win because the old
        // entry no longer counts.
        ao.PlayUpperBodyClip(other, new object(), 2);
        Assert.Null(ao.onUpperStateExit);
        Assert.Null(ao.waitForUpperStateCoroutine);
        Assert.Same(other, ao.GetClip(AnimationOverride.upperClipName));
        Assert.True(anim.GetBool("UpperPose"));
        // The stopped owner stays removed: the base and the new request remain.
        Assert.Equal(2, ao.overrideClips.FindAll(e => e.state == Upper).Count);
    }

    [Fact]
    public void Stopping_the_higher_of_two_poses_switches_to_the_lower_at_once_and_keeps_the_pose_on()
    {
        var (ao, anim) = Avatar();
        var high = new AnimationClip("High", 1f, true);
        var low = new AnimationClip("Low", 1f, true);
        object a = new(), b = new();
        ao.PlayUpperBodyClip(high, a, 5);
        ao.PlayUpperBodyClip(low, b, 2);
        Assert.Same(high, ao.GetClip(AnimationOverride.upperClipName));
        ao.StopUpperBodyClip(a);
        Assert.Same(low, ao.GetClip(AnimationOverride.upperClipName));
        Assert.True(anim.GetBool("UpperPose"));
        // Another request remains, so there is no exit to wait for and the slot changes without a
        // frame.
        Assert.Null(ao.onUpperStateExit);
    }
}
