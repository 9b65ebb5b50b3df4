/*
 * Tests how an item gets into the player's hands, how it behaves while held and what is restored
 * when it leaves. Tests of the animated take go through InteractWith and run frames until the clip
 * hands the item over. The others build TakeRig without a clip and call DoTake or SetItem to fill
 * the hands at once. The holder's currentItem and the item's own holder must agree, so several
 * tests look at both sides.
 */
using System.Numerics;
using Engine;
using Keldra.Core;

namespace Game.Tests.player.abilities;

public class TakeAbilityTests : GameFixture
{
    static readonly Vector3 Bench = new(0f, 1f, 1f);

    [Fact]
    public void The_item_reaches_the_hand_at_the_clips_take_moment_and_the_take_then_reports_done()
    {
        // The clip lasts 0.7 and hands the item over at its Take event at 0.4. After 20 frames the
        // item must still be free, and 6 frames later it must be held.
        var rig = new TakeRig(TakeRig.TakeClip(0.7f, (0.4f, "Take"), (0.7f, "Done")));
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        Runtime.Frames(1);
        int done = 0;
        Assert.True(rig.take.InteractWith(flask, () => done++));
        Assert.True(rig.take.animating);
        // While the animation runs, further use is refused, so a second take cannot start over the
        // first.
        Assert.False(rig.take.CanUse(null, out _));
        Runtime.Frames(20);
        Assert.Null(flask.holder);
        Assert.Equal(0, done);
        Runtime.Frames(6);
        Assert.Same(rig.holder, flask.holder);
        Assert.Same(flask, rig.holder.currentItem);
        // A held item is kinematic and its collider is a trigger, so physics neither pulls it from
        // the hand nor lets it push the player.
        Assert.True(flask.rb!.isKinematic);
        Assert.True(flask.GetComponent<Collider>()!.isTrigger);
        Assert.True(flask.transform.IsChildOf(rig.player.transform));
        // One more frame must be enough for the callback to have run and the ability to be free
        // again.
        Runtime.Frames(1);
        Assert.Equal(1, done);
        Assert.False(rig.take.animating);
    }

    [Fact]
    public void A_take_clip_without_events_completes_the_take_at_its_length_and_later_takes_work()
    {
        // With no Take event in the clip, its end at 0.5 has to complete the take; otherwise
        // animating would stay set and block later takes.
        var rig = new TakeRig(TakeRig.TakeClip(0.5f));
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        var mug = TakeRig.Item<Carriable>("Mug", Bench + Vector3.UnitX);
        Runtime.Frames(1);
        int done = 0;
        Assert.True(rig.take.InteractWith(flask, () => done++));
        Runtime.Frames(40);
        Assert.False(rig.take.animating);
        Assert.Same(flask, rig.holder.currentItem);
        Assert.Equal(1, done);

        // The hands must be emptied first, because a take with full hands is refused, as the
        // FullHands case below shows.
        rig.holder.Drop();
        Assert.True(rig.take.InteractWith(mug, null));
        Runtime.Frames(40);
        Assert.Same(mug, rig.holder.currentItem);
    }

    /// <summary>
    /// Each value other than None stands for one condition that the test sets up alone, so a
    /// failing case points at a single check.
    /// </summary>
    public enum Refusal { None, Busy, Disabled, Telekinesis, BuildMode, FullHands, Animating }

    [Theory]
    [InlineData(Refusal.None, true)]
    [InlineData(Refusal.Busy, false)]
    [InlineData(Refusal.Disabled, false)]
    [InlineData(Refusal.Telekinesis, false)]
    [InlineData(Refusal.BuildMode, false)]
    [InlineData(Refusal.FullHands, false)]
    [InlineData(Refusal.Animating, false)]
    public void Take_checks(Refusal refusal, bool allowed)
    {
        var rig = new TakeRig(TakeRig.TakeClip(0.5f, (0.2f, "Take")));
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        var other = TakeRig.Item<Carriable>("Other", Bench + Vector3.UnitX);
        Runtime.Frames(1);
        switch (refusal)
        {
            // An item counts as busy when its holder is set, here to another character's hands.
            case Refusal.Busy: flask.holder = new GameObject("Npc").AddComponent<NPCDeviceInteraction>(); break;
            case Refusal.Disabled: flask.enabled = false; break;
            case Refusal.Telekinesis: rig.gun.SetActive(true); break;
            case Refusal.BuildMode: new GameObject("Placer").AddComponent<BuildingPlacer>().ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false); break;
            case Refusal.FullHands: rig.holder.SetItem(other); break;
            case Refusal.Animating: rig.take.animating = true; break;
        }
        Assert.Equal(allowed, rig.take.CanUse(flask, out var reason));
        // The reason stays empty for refusals as well, so the returned flag is the sole sign of
        // one.
        Assert.Equal("", reason);
        // InteractWith must reach the same verdict as CanUse, so a caller that skips the check
        // still cannot take a refused item.
        Assert.Equal(allowed, rig.take.InteractWith(flask, null));
    }

    [Fact]
    public void A_take_the_permission_gate_refuses_is_not_started()
    {
        var rig = new TakeRig(TakeRig.TakeClip(0.5f, (0.2f, "Take")));
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        Runtime.Frames(1);
        PermisionsManager.Instance!.AddForbidder("Take", this);
        // The item passes the ability's own checks here, so the false result comes from the gate,
        // and the animation flag must not be left set.
        Assert.False(rig.take.InteractWith(flask, null));
        Assert.False(rig.take.animating);
    }

    [Fact]
    public void Mode_props_follow_the_building_mode_and_the_held_item_hides_outside_play_and_while_seated()
    {
        var rig = new TakeRig(null);
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        Runtime.Frames(1);
        rig.holder.SetItem(flask);

        // The mode handler is called directly, so no building menu is needed in the scene.
        rig.take.OnModeChanged(BuildingMenu.Mode.Assistants);
        Assert.True(rig.walkie.activeSelf);
        Assert.False(rig.blueprints.activeSelf);
        Assert.False(flask.gameObject.activeSelf);

        rig.take.OnModeChanged(BuildingMenu.Mode.EditSelect);
        Assert.False(rig.walkie.activeSelf);
        Assert.True(rig.blueprints.activeSelf);
        Assert.True(rig.wrench.activeSelf);
        Assert.False(flask.gameObject.activeSelf);

        rig.take.OnModeChanged(BuildingMenu.Mode.Playmode);
        Assert.False(rig.blueprints.activeSelf);
        Assert.False(rig.wrench.activeSelf);
        Assert.True(flask.gameObject.activeSelf);

        var seat = new GameObject("Seat").AddComponent<SitdownInterface>();
        rig.sit.SetSeat(seat);
        Assert.False(flask.gameObject.activeSelf);
        // Inventory mode must not bring the item back while the player sits. Standing up then
        // shows it in that same mode, so the seat was what kept it hidden.
        rig.take.OnModeChanged(BuildingMenu.Mode.Inventory);
        Assert.False(flask.gameObject.activeSelf);
        rig.sit.SetSeat(null);
        Assert.True(flask.gameObject.activeSelf);
    }

    [Fact]
    public void A_hold_record_the_item_lacks_holds_it_without_an_animation_and_warns_once()
    {
        var rig = new TakeRig(null);
        var log = CaptureLog();
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        // The new record has no entry for "Character", the key that the warning has to name.
        flask.holdAnim = DataAsset.CreateInstance<AnimationSettings>();
        Runtime.Frames(1);
        rig.holder.SetItem(flask);
        rig.holder.Remove();
        // The item is held a second time to prove that the missing entry is reported once and not
        // on every hold.
        rig.holder.SetItem(flask);
        Assert.Same(flask, rig.holder.currentItem);
        Assert.Same(rig.holder.rightHandBone, flask.transform.parent);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("Character"));
        Assert.Equal(0f, rig.hands.animator.GetLayerWeight(2));
    }

    [Fact]
    public void An_item_cleared_from_the_scene_leaves_the_hands()
    {
        var rig = new TakeRig(null);
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        Runtime.Frames(1);
        // DoTake puts the item in the hands without a clip, and clearing it afterwards must reset
        // both the holder's and the item's side.
        rig.take.DoTake(flask);
        ((IClearListener)flask).OnClear();
        Assert.Null(rig.holder.currentItem);
        Assert.Null(flask.holder);
    }

    [Fact]
    public void Releasing_moves_the_item_by_its_shift_in_the_holders_space_and_again_in_its_own()
    {
        var rig = new TakeRig(null);
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        flask.releaseShift = new Vector3(0f, 0f, 1f);
        Runtime.Frames(1);
        rig.player.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        rig.holder.SetItem(flask);
        // The held item hangs under the turned player, so its world rotation is reset; this puts
        // its own forward on +Z while the holder's is +X, and the two shifts can be told apart.
        flask.transform.rotation = Quaternion.Identity;
        var before = flask.transform.position;
        rig.holder.Remove();
        // Once along the holder's forward (+X here), once along the item's own, scaled by its 0.1 depth (+Z).
        var moved = flask.transform.position - before;
        Assert.Equal(1f, moved.X, 3);
        Assert.Equal(0.1f, moved.Z, 3);
    }

    [Fact]
    public void Taking_and_releasing_an_item_again_and_again_leaves_no_listener_behind()
    {
        var rig = new TakeRig(null);
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        Runtime.Frames(1);
        // The count is compared with its starting value, not with zero, as the item may have
        // listeners of its own. One leaked listener per round would show as three extra.
        int before = flask.onRelease.ListenerCount;
        for (int i = 0; i < 3; i++)
        {
            rig.take.DoTake(flask);
            rig.holder.Remove();
        }
        Assert.Equal(before, flask.onRelease.ListenerCount);
        // The last release also let go of the clear hook: clearing the item now drops nothing from the hands.
        rig.holder.SetItem(TakeRig.Item<Carriable>("Mug", Bench));
        ((IClearListener)flask).OnClear();
        // The mug is held while the flask is cleared; a hook left over from the flask would empty
        // the hands here.
        Assert.NotNull(rig.holder.currentItem);
    }
}

public class HeldItemScaleTests : GameFixture
{
    [Fact]
    public void An_item_held_at_a_smaller_size_leaves_the_hands_at_its_own_size()
    {
        var rig = new TakeRig(null);
        var flask = TakeRig.Item<Carriable>("Flask", new Vector3(0f, 1f, 1f));
        flask.holdAnim = DataAsset.CreateInstance<AnimationSettings>();
        // The record halves the item: built at (0.1, 0.2, 0.1), it is held at (0.05, 0.1, 0.05),
        // so its height in the hand must read 0.1.
        flask.holdAnim.settings["Character"] = new AnimationSettings.Data { bone = AnimationSettings.ParentBone.RightHand, scale = new Vector3(0.05f, 0.1f, 0.05f) };
        Runtime.Frames(1);
        rig.holder.SetItem(flask);
        Assert.Equal(0.1f, flask.transform.lossyScale.Y, 3);
        rig.holder.Drop();
        // Dropping must restore the full size in world space, and the vectors are compared without
        // a tolerance.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.1f), flask.transform.lossyScale);
    }

}
