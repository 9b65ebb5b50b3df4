/*
 * Checks that SwitchCameraType changes between first and third person as one action: it flips its
 * flag, swaps which listed objects are active and hands the carried item from one pair of hands to
 * the other. The test switches there and back, so both directions are covered, and a second test
 * covers quitting.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class SwitchCameraTypeTests : GameFixture
{
    [Fact]
    public void Switching_moves_the_held_item_between_the_hands_and_swaps_the_views()
    {
        var player = new GameObject("Player");
        var firstHands = player.AddComponent<PlayerDeviceInteraction>();
        var avatar = new GameObject("Avatar");
        avatar.transform.position = new Vector3(3f, 0f, 0f);
        var thirdHands = avatar.AddComponent<NPCDeviceInteraction>();
        var eye = new GameObject("Eye");
        var switcher = player.AddComponent<SwitchCameraType>();
        switcher.firstPersonObjects.Add(eye);
        switcher.thirdPersonObjects.Add(avatar);
        switcher.playerDeviceInteraction = firstHands;
        switcher.npcDeviceInteraction = thirdHands;
        var item = new GameObject("Flask");
        item.AddComponent<BoxCollider>();
        item.AddComponent<Rigidbody>();
        var carriable = item.AddComponent<Carriable>();
        // The item starts in the first-person hands, since the switcher starts in first person and
        // the first switch has to take it from there.
        firstHands.SetItem(carriable);
        Runtime.Frames(1);

        switcher.Switch();
        Assert.False(switcher.firstPerson);
        Assert.False(eye.activeSelf);
        Assert.True(avatar.activeSelf);
        Assert.Null(firstHands.currentItem);
        Assert.Same(carriable, thirdHands.currentItem);
        // The new hands must also become the item's parent and keep its body kinematic, or physics
        // would pull it away from the avatar.
        Assert.Same(thirdHands.transform, item.transform.parent);
        Assert.True(item.GetComponent<Rigidbody>()!.isKinematic);

        switcher.Switch();
        Assert.True(switcher.firstPerson);
        Assert.True(eye.activeSelf);
        Assert.False(avatar.activeSelf);
        Assert.Same(carriable, firstHands.currentItem);
        Assert.Null(thirdHands.currentItem);
    }

    [Fact]
    public void Nothing_switches_while_the_game_quits()
    {
        var switcher = new GameObject("Player").AddComponent<SwitchCameraType>();
        // This flag is static and must be set before Switch is called, which then leaves the view
        // as it was.
        QuitingManager.quiting = true;
        switcher.Switch();
        Assert.True(switcher.firstPerson);
    }
}
