/*
 * Checks that a board switches the items mounted on its slots as one group. Board makes the slots
 * and the group, Item makes a mountable with some switches, and tests raise a slot's onMount and
 * onUnmount to add and remove them. Switching the group or one member on spreads to the rest,
 * while switching a member off does not. The constructor gathers each Activated event in a list,
 * so tests can count who raised it.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Devices.Impacts;

public class GroupActivateTests : GameFixture
{
    readonly List<IActivatable> activated = new();

    public GroupActivateTests() => EventsManager<GameActions>.AddListener<IActivatable>(GameActions.Activated, activated.Add);

    static (GroupActivate group, MountSlot[] slots) Board(int slotCount)
    {
        var board = new GameObject("Board");
        var slots = new MountSlot[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            var s = new GameObject("Slot" + i);
            s.transform.SetParent(board.transform, false);
            slots[i] = s.AddComponent<MountSlot>();
        }
        // Added after the slots are in place under the board, so the group finds them as it starts
        // in the frame below.
        var group = board.AddComponent<GroupActivate>();
        Runtime.Frames(1);
        return (group, slots);
    }

    static (Mountable item, Activatable[] parts) Item(string name, int activatables)
    {
        var go = new GameObject(name);
        var item = go.AddComponent<Mountable>();
        var parts = new Activatable[activatables];
        for (int i = 0; i < activatables; i++)
        {
            var child = new GameObject(name + " Switch" + i);
            // The switches sit on children of the item, so the group has to search below the
            // mounted object.
            child.transform.SetParent(go.transform, false);
            parts[i] = child.AddComponent<Activatable>();
        }
        return (item, parts);
    }

    [Fact]
    public void An_item_with_two_activatables_adds_both_and_leaving_removes_both_and_disables_the_group()
    {
        var (group, slots) = Board(1);
        Assert.False(group.IsEnabled);
        Assert.False(group.Visible);
        var (item, parts) = Item("Lamps", 2);
        slots[0].onMount.Invoke(item);
        // Compares order too: members are listed in the order of the item's children.
        Assert.Equal(parts, group.activatables);
        Assert.True(group.Visible);
        slots[0].onUnmount.Invoke(item);
        Assert.Empty(group.activatables);
        Assert.False(group.IsEnabled);
        // Gone from the group, a switched member no longer switches the others.
        parts[0].Activate();
        Assert.False(parts[1].IsActive);
    }

    [Fact]
    public void A_group_of_three_with_one_on_switches_the_other_two_raises_activated_once_and_switches_all_off()
    {
        var (group, slots) = Board(3);
        var members = new List<Activatable>();
        for (int i = 0; i < 3; i++)
        {
            var (item, parts) = Item("Device" + i, 1);
            slots[i].onMount.Invoke(item);
            members.Add(parts[0]);
        }
        // Raises no Activated event, which is why the count below is two for three members. The
        // group must also skip this one, as it is already on.
        members[1].SetActiveState(true);
        group.Activate();
        Assert.All(members, m => Assert.True(m.IsActive));
        Assert.Equal(1, activated.Count(a => ReferenceEquals(a, group)));
        // Each member switched raises its own: two of them.
        Assert.Equal(2, activated.Count(a => a is Activatable));
        Assert.True(group.IsActive);
        group.Deactivate();
        Assert.All(members, m => Assert.False(m.IsActive));
        Assert.False(group.IsActive);
    }

    [Fact]
    public void One_member_switched_on_switches_the_group_and_no_echo_comes_back_into_it()
    {
        var (group, slots) = Board(2);
        var (a, pa) = Item("A", 1);
        var (b, pb) = Item("B", 1);
        slots[0].onMount.Invoke(a);
        slots[1].onMount.Invoke(b);
        // Counts how often the other member is switched on. More than one would mean that its own
        // activation came back through the group.
        int switched = 0;
        ((IActivatable)pa[0]).OnActivate += _ => switched++;
        pb[0].Activate();
        Assert.True(pa[0].IsActive);
        Assert.Equal(1, switched);
        // The mark is down again once the round has ended, so the group can take the next switch.
        Assert.False(group.busy);
        // The player switching one off leaves the rest on: deactivation tells nobody.
        pb[0].Deactivate();
        Assert.True(pa[0].IsActive);
    }
}
