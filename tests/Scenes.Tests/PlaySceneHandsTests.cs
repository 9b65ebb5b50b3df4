/*
 * Drives the player's hands through button presses and checks where the carried thing ends up.
 * Each test calls StartPlay first, which fills the player, view and eye fields that the other
 * helpers read, then aims the camera, presses a button and lets a counted number of frames pass.
 * Results are read from transform parents, distances to the hand bone, animator layer weights and
 * the analytics log. The frame counts matter, since taking an item is animated and the item
 * changes parent part-way through the clip.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Animation;

namespace Quabo.Scenes.Tests;

public class PlaySceneHandsTests : ScenesFixture
{
    GameObject player = null!;
    Demo_FirstPersonCamera view = null!;
    Transform eye = null!;

    /// <summary>
    /// Must run before Aim, Arms or RightHand is used, because the fields stay null until the scene
    /// has started and the player can be found.
    /// </summary>
    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        player = GameObject.Find("Player")!;
        view = player.GetComponent<Demo_FirstPersonCamera>()!;
        eye = player.transform.Find("Main Camera")!;
    }

    void Aim(Vector3 at)
    {
        PlayerView.Aim(view, eye, at);
    }

    /// <summary>
    /// The button stays down for exactly one frame, so a press itself advances the game by a frame
    /// that later frame counts have to include.
    /// </summary>
    static void Press(string button)
    {
        InputManager.SetButtonDown(button);
        Runtime.Frames(1);
        InputManager.SetButtonUp(button);
    }

    static GameObject Item(string name) => GameObject.Find("Level")!.transform.Find("EntranceHall/" + name)!.gameObject;

    Animator Arms => eye.Find("Arms")!.GetComponent<Animator>()!;
    Transform RightHand => eye.Find("Arms")!.FindDeep("RightHand")!;

    /// <summary>
    /// A log file that doesn't exist yet reads as empty text, so a Contains check fails with a
    /// plain assertion and not a file exception.
    /// </summary>
    string AnalyticsLog => File.Exists(Analytics.LogPath) ? File.ReadAllText(Analytics.LogPath) : "";

    [Fact]
    public void Act_on_the_flask_takes_it_into_the_right_hand_at_the_take_moment_and_drop_throws_it_away()
    {
        StartPlay();
        var flask = Item("Flask");
        var mug = Item("Mug");
        var bench = mug.transform.parent;
        Aim(flask.transform.position);

        Press("Act");
        // With the frame inside Press this is 15 frames after the button went down: the clip's
        // layer is at full weight, but the take moment hasn't come.
        Runtime.Frames(14);
        Assert.Equal(1f, Arms.GetLayerWeight(2));
        Assert.True(Arms.GetCurrentAnimatorStateInfo(2).IsName("RightHandClip"));
        // Before the clip's take moment the flask still stands on the bench.
        Assert.Same(bench, flask.transform.parent);

        // Now 60 frames after the press, the flask must be under the player and within 0.3 of the
        // hand bone.
        Runtime.Frames(45);
        Assert.True(flask.transform.IsChildOf(player.transform));
        Assert.InRange(Vector3.Distance(flask.transform.position, RightHand.position), 0f, 0.3f);

        // With the right hand full, Act on a second item must leave that item where it was: the
        // mug keeps its parent.
        Aim(mug.transform.position);
        Press("Act");
        Runtime.Frames(60);
        Assert.Same(bench, mug.transform.parent);

        Press("Drop");
        Runtime.Frames(5);
        Assert.False(flask.transform.IsChildOf(player.transform));
        // A held flask is within 0.3 of the hand, so 0.4 or more shows that it has really left and
        // wasn't just unparented in place.
        Assert.True(Vector3.Distance(flask.transform.position, RightHand.position) >= 0.4f);
        Assert.Contains("throw_button_tap", AnalyticsLog);
        // The arm layers need time to fade; only after these further frames must both weights be
        // back at exactly zero.
        Runtime.Frames(30);
        Assert.Equal(0f, Arms.GetLayerWeight(2));
        Assert.Equal(0f, Arms.GetLayerWeight(3));
    }

    [Fact]
    public void Switching_views_with_a_flask_in_hand_moves_it_into_the_avatars_hand_and_back()
    {
        StartPlay();
        var flask = Item("Flask").GetComponent<Carriable>()!;
        var hands = player.GetComponent<PlayerDeviceInteraction>()!;
        var switcher = player.GetComponent<SwitchCameraType>()!;
        // Puts the flask in the hands directly, without aiming or waiting for the take clip, so
        // the test covers only the view switch.
        hands.SetItem(flask);
        Runtime.Frames(2);
        // Taken before the switch, as the floor height against which the flask's height in the
        // avatar's hand is measured.
        var feet = player.transform.position;

        switcher.Switch();
        Runtime.Frames(2);
        var avatar = player.transform.Find("Avatar")!;
        var avatarHand = avatar.FindDeep("RightHand")!;
        Assert.True(avatar.gameObject.activeInHierarchy);
        // The first-person hands must give the item up while the avatar holds it; switching back
        // has to restore the same Carriable.
        Assert.Null(hands.currentItem);
        Assert.True(flask.transform.IsChildOf(avatarHand), $"the flask hangs from {flask.transform.parent?.name}");
        Assert.InRange(Vector3.Distance(flask.transform.position, avatarHand.position), 0f, 0.3f);
        // At the height of a hand, not on the floor by the feet.
        Assert.InRange(flask.transform.position.Y - feet.Y, 0.6f, 1.6f);

        // Read before switching back, since the player's root is expected to return to this spot.
        var avatarStands = avatar.position;
        switcher.Switch();
        Runtime.Frames(2);
        Assert.Same(flask, hands.currentItem);
        Assert.InRange(Vector3.Distance(flask.transform.position, RightHand.position), 0f, 0.3f);
        // The first-person holder is the player's root: it comes back where the avatar stands.
        Assert.InRange(Vector3.Distance(player.transform.position, avatarStands), 0f, 0.1f);
    }

    [Fact]
    public void Telekinesis_floats_a_crate_ten_metres_ahead_and_drop_throws_it_down_to_rest()
    {
        StartPlay();
        var crate = GameObject.Find("Level")!.transform.Find("TestHall/Crate1")!.gameObject;
        Aim(crate.transform.position);

        Press("Telekinesis");
        Runtime.Frames(1);
        // Turns the view by ten degrees of yaw after the pick-up, so the crate has to follow the
        // gaze and not just rise where it was.
        view.SetCameraRotation(new Vector3(0f, 10f, 0f));
        Runtime.Frames(88);
        // The hold point is computed from the eye after the wait; the crate may hang up to 1.5
        // from it.
        var hold = eye.position + eye.forward * 10f;
        Assert.InRange(Vector3.Distance(crate.transform.position, hold), 0f, 1.5f);
        // The log separates the event name from its JSON with a tab, so this matches a
        // telekinesis_button entry whose first key is pick_up_success.
        Assert.Contains("telekinesis_button\t{\"pick_up_success\"", AnalyticsLog);

        Press("Drop");
        Runtime.Frames(180);
        Assert.Contains("stop_success", AnalyticsLog);
        var body = crate.GetComponent<Rigidbody>()!;
        // The height range together with the near-zero speed below shows that the crate has come
        // to rest, and isn't merely passing through that height.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.6f);
        Assert.InRange(body.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_frame_with_an_item_in_the_hands_or_a_crate_held_by_telekinesis_allocates_nothing()
    {
        StartPlay();
        var flask = Item("Flask");
        // Lets the start-up work settle before the first measurement, which expects no allocation
        // at all.
        Runtime.Frames(60);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(10)));
        Aim(flask.transform.position);
        // Measured again with the flask under the aim, then in the hand, then with a crate held by
        // telekinesis, so each state's per-frame work is covered separately.
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(10)));
        Press("Act");
        Runtime.Frames(60);
        Assert.True(flask.transform.IsChildOf(player.transform));
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(10)));

        Press("Drop");
        var crate = GameObject.Find("Level")!.transform.Find("TestHall/Crate1")!.gameObject;
        Aim(crate.transform.position);
        Press("Telekinesis");
        Runtime.Frames(30);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(10)));
    }
}
