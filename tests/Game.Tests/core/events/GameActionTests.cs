/*
 * Tests how a GameAction is blocked by the objects in its forbidders list. Raise goes by a stored
 * flag, forbidded, which changes when forbidders come and go and also when IsActionAllowed is
 * asked. The onForbid and onAllow events report its changes on adding and removing.
 */
using Keldra.Core;

namespace Game.Tests.Core.Events;

public class GameActionTests
{
    sealed class DataForbidder(object refused) : IForbidder
    {
        public bool IsAllowed(object? data) => !Equals(data, refused);
    }

    /// <summary>
    /// Has to be created before the first raise or forbidder, as it counts from its own
    /// subscription on.
    /// </summary>
    sealed class Counts
    {
        public int actions, forbids, allows;
        public Counts(GameAction a)
        {
            a.action += () => actions++;
            a.onForbid += () => forbids++;
            a.onAllow += () => allows++;
        }
    }

    [Fact]
    public void Plain_forbidder_blocks_raise_until_removed_and_its_removal_allows_once()
    {
        var a = new GameAction();
        var c = new Counts(a);
        a.Raise();
        Assert.Equal(1, c.actions);

        var blocker = new object();
        a.AddForbidder(blocker);
        a.Raise();
        Assert.Equal(1, c.actions);
        // A plain object cannot judge the data, so its presence alone means no.
        Assert.False(a.IsActionAllowed(null));

        a.RemoveForbidder(blocker);
        a.Raise();
        Assert.Equal(2, c.actions);
        Assert.Equal(1, c.allows);
    }

    [Fact]
    public void Forbid_fires_on_the_first_forbidder_and_allow_when_the_last_leaves()
    {
        var a = new GameAction();
        var c = new Counts(a);
        object f1 = new(), f2 = new();

        a.AddForbidder(f1);
        // Joins an already forbidden action, so forbids stays 1. Likewise, removing f1 leaves f2
        // in the list and must not allow yet.
        a.AddForbidder(f2);
        Assert.Equal(1, c.forbids);

        a.RemoveForbidder(f1);
        Assert.Equal(0, c.allows);
        Assert.True(a.forbidded);

        a.RemoveForbidder(f2);
        Assert.Equal(1, c.allows);
        Assert.False(a.forbidded);
    }

    [Fact]
    public void Adding_the_same_forbidder_twice_keeps_one_entry()
    {
        var a = new GameAction();
        var c = new Counts(a);
        var f = new object();

        a.AddForbidder(f);
        a.AddForbidder(f);

        Assert.Single(a.forbidders);
        Assert.Equal(1, c.forbids);
    }

    [Fact]
    public void Data_forbidder_decides_per_call_and_raise_follows_the_last_answer()
    {
        var a = new GameAction();
        var c = new Counts(a);
        a.AddForbidder(new DataForbidder("Y"));

        Assert.True(a.IsActionAllowed("X"));
        // Takes no data itself: the check for "X" just above left the action allowed, and the one
        // for "Y" below blocks the next raise.
        a.Raise();
        Assert.Equal(1, c.actions);

        Assert.False(a.IsActionAllowed("Y"));
        a.Raise();
        Assert.Equal(1, c.actions);
    }

    [Fact]
    public void Every_forbidder_is_asked_and_null_entries_are_dropped()
    {
        var a = new GameAction();
        int asked = 0;
        var counting = new CountingForbidder(() => asked++);
        // Filled directly, past AddForbidder, to get a null in. The plain object already refuses,
        // yet the counting one behind it is still asked, and the null is removed: 3 entries become
        // 2.
        a.forbidders.Add(new object());
        a.forbidders.Add(null);
        a.forbidders.Add(counting);

        Assert.False(a.IsActionAllowed(null));
        Assert.Equal(1, asked);
        Assert.Equal(2, a.forbidders.Count);
    }

    [Fact]
    public void Removing_after_a_data_check_already_cleared_the_flag_fires_no_allow()
    {
        var a = new GameAction();
        var c = new Counts(a);
        var f = new DataForbidder("Y");
        a.AddForbidder(f);
        Assert.True(a.IsActionAllowed("X"));

        // The check for "X" left the flag clear, so emptying the list brings no change for onAllow
        // to report.
        a.RemoveForbidder(f);

        Assert.Equal(0, c.allows);
    }

    sealed class CountingForbidder(Action onAsked) : IForbidder
    {
        public bool IsAllowed(object? data) { onAsked(); return true; }
    }
}
