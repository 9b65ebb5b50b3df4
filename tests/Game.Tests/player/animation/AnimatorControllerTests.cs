/*
 * Tests a clip player that spreads clips over three animator states, so a new clip goes into
 * another slot than the current one. ThreeState builds the player with its default clip already
 * playing. The first test follows the slot order; the second plays Animation assets whose
 * transition lists put a clip between the current one and the target, which waits in the queue.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.player.animation;

public class AnimatorControllerTests : GameFixture
{
    static AnimationClip Clip(string name) => new(name, 1f, true);

    static (AnimatorController player, Animator anim) ThreeState(AnimationClip defaultClip)
    {
        var go = new GameObject("Npc");
        // Kept inactive until the animator and default clip are assigned, because enabling the
        // player starts that clip.
        go.SetActive(false);
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimationContent.LoadController("ThreeStatePlayer");
        var player = go.AddComponent<AnimatorController>();
        player.anim = anim;
        player.defaultClip = defaultClip;
        go.SetActive(true);
        return (player, anim);
    }

    [Fact]
    public void Clips_go_to_the_slots_in_turn_starting_with_slot_one_for_the_clip_played_when_enabled()
    {
        var idle = Clip("Idle");
        var (player, anim) = ThreeState(idle);
        Assert.Equal(3, player.states.Count);
        Assert.Equal(1, anim.GetInteger("State"));
        Assert.Same(idle, player.overrideController!["Clip1_0"]);
        Assert.Equal(" -> Idle | False", player.info);

        // Slots advance by one and wrap at three: the default clip took slot 1, so the next ones
        // are 2, 0, 1 and 2.
        var expected = new[] { 2, 0, 1, 2 };
        foreach (int slot in expected)
        {
            var c = Clip("C" + slot);
            player.Play(c, false, 1.5f);
            Assert.Equal(slot, anim.GetInteger("State"));
            Assert.Same(c, player.overrideController!["Clip" + slot + "_0"]);
            Assert.Equal(1.5f, anim.GetFloat("Speed" + slot));
        }
        // Time alone must not move the player on to another slot.
        Runtime.Frames(40);
        Assert.Equal(2, player.currentStateInd);
    }

    [Fact]
    public void A_switch_passes_through_the_transition_clip_and_the_target_starts_at_85_percent()
    {
        var stand = Clip("Stand");
        var standToSit = new AnimationClip("StandToSit", 1f, false);
        var sit = Clip("Sit");
        var (player, _) = ThreeState(stand);
        Runtime.Frames(30);
        Assert.Same(stand, player.currentClip);

        var sitting = DataAsset.CreateInstance<Animation>();
        sitting.clip = sit;
        // The list starts with the clip now playing, so the player continues with the entry after
        // it and keeps the target queued.
        sitting.transitions.Add(new Animation.TransitionSettings { clips = { stand, standToSit } });
        player.Play(sitting);
        Assert.Same(standToSit, player.currentClip);
        Assert.Single(player.queue);

        // 40 frames are 0.67 of the one-second clip, below 0.85; the 30 after them bring it to
        // 1.17, past the switch.
        Runtime.Frames(40);
        Assert.Same(standToSit, player.currentClip);
        Runtime.Frames(30);
        Assert.Same(sit, player.currentClip);
        Assert.Empty(player.queue);

        // Already on the last clip of a transition list: only the target is queued.
        var back = DataAsset.CreateInstance<Animation>();
        back.clip = stand;
        back.transitions.Add(new Animation.TransitionSettings { clips = { standToSit, sit } });
        player.Play(back);
        Assert.Same(stand, player.currentClip);
        Assert.Empty(player.queue);
    }
}
