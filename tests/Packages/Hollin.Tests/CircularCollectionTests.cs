/*
 * Checks CircularCollection, a list with a cursor that Next and Previous move around in a ring,
 * and SavableCircularCollection, which keeps that cursor in Prefs. The cursor is -1 until
 * something is chosen. The saving kind wraps an existing collection and reads its stored cursor in
 * Load, so Load comes before the first step.
 */
using Engine;
using Hollin;

namespace Hollin.Tests;

public class CircularCollectionTests : HollinFixture
{
    static CircularCollection<string> Abc() => new(new[] { "a", "b", "c" });

    [Fact]
    public void The_cursor_starts_unset_and_wraps_both_ways()
    {
        var c = Abc();
        Assert.Equal(-1, c.CurrentIndex);
        Assert.Equal(new[] { "a", "b", "c", "a" }, new[] { c.Next(), c.Next(), c.Next(), c.Next() });

        // From the unset cursor a step back lands on the last element, the same as from the first
        // one.
        Assert.Equal("c", Abc().Previous());
        var back = Abc();
        back.Next();
        Assert.Equal("c", back.Previous());
    }

    /// <summary>
    /// With three elements, 4 leaves remainder 1, which is b, and -4 leaves -1, which is moved up
    /// by 3 to 2, which is c.
    /// </summary>
    [Theory]
    [InlineData(-1, "c")]
    [InlineData(4, "b")]
    [InlineData(-4, "c")]
    [InlineData(0, "a")]
    public void GetElement_wraps_any_index_without_moving_the_cursor(int index, string expected)
    {
        var c = Abc();
        Assert.Equal(expected, c.GetElement(index));
        Assert.Equal(-1, c.CurrentIndex);
    }

    [Fact]
    public void An_index_past_the_end_wraps_on_the_next_step_only()
    {
        var c = Abc();
        // The index is stored as given. Reading the current element then fails, while Next takes 8
        // modulo 3 and reaches c.
        c.SetIndex(7);

        Assert.Throws<IndexOutOfRangeException>(() => c.CurrentCycled);
        Assert.Equal("c", c.Next());
    }

    /// <summary>
    /// Removing at or before a cursor of 1 moves it back to 0. A cursor of 0 stays and now stands
    /// on b, so c comes next. An unset cursor stays unset.
    /// </summary>
    [Theory]
    [InlineData(1, "a", 0, "c")]
    [InlineData(1, "b", 0, "c")]
    [InlineData(0, "a", 0, "c")]
    [InlineData(-1, "c", -1, "a")]
    public void Removing_keeps_the_cursor_sensible(int cursor, string removed, int cursorAfter, string next)
    {
        var c = Abc();
        c.SetIndex(cursor);

        Assert.True(c.Remove(removed));

        Assert.Equal(cursorAfter, c.CurrentIndex);
        Assert.Equal(next, c.Next());
    }

    [Fact]
    public void Empty_collections_and_bad_copies_fail_loudly()
    {
        var empty = new CircularCollection<int>(Array.Empty<int>());

        // Next divides by the count, which is zero here, while Previous fails on the element
        // access instead.
        Assert.Throws<DivideByZeroException>(() => empty.Next());
        Assert.Throws<IndexOutOfRangeException>(() => empty.Previous());
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentOutOfRangeException>(() => empty.CopyTo(Array.Empty<int>(), 0)).ParamName);
        // Three elements do not fit into three places when copying starts at index 1.
        Assert.Throws<ArgumentException>(() => Abc().CopyTo(new string[3], 1));
        Assert.Equal("collection", Assert.Throws<ArgumentNullException>(() => new CircularCollection<int>(null!)).ParamName);
    }

    [Fact]
    public void The_collection_is_its_own_enumerator_independent_of_the_cursor()
    {
        var c = Abc();
        c.Next();

        // Walking through the elements uses its own position, so the cursor is still on a
        // afterwards and Next gives b.
        Assert.Equal(new[] { "a", "b", "c" }, c.ToList());
        Assert.Equal(0, c.CurrentIndex);
        c.Add("d");
        Assert.Equal("b", c.Next());
        Assert.Equal(4, c.Count);
    }

    [Fact]
    public void A_saved_cursor_continues_where_the_last_run_stopped()
    {
        var first = new SavableCircularCollection<string>(Abc(), "Offers");
        first.Load();
        Assert.Equal(-1, first.CurrentIndex);
        first.Next();
        first.Next();
        // The preference key is the given name followed by "_index".
        Assert.Equal(1, Prefs.GetInt("Offers_index"));

        Restart();
        var again = new SavableCircularCollection<string>(Abc(), "Offers");
        again.Load();

        Assert.Equal("c", again.Next());
        Assert.Equal(2, Prefs.GetInt("Offers_index"));
    }

    [Fact]
    public void A_cursor_is_read_only_when_loaded()
    {
        Prefs.SetInt("Offers_index", 1);
        var c = new SavableCircularCollection<string>(Abc(), "Offers");

        Assert.Equal(-1, c.CurrentIndex);
        c.Load();
        Assert.Equal(1, c.CurrentIndex);
    }

    [Fact]
    public void A_stored_cursor_past_a_shortened_sequence_wraps_to_the_start()
    {
        // The step goes from 5 to 6, and 6 modulo 3 is 0.
        Prefs.SetInt("Offers_index", 5);
        var c = new SavableCircularCollection<string>(Abc(), "Offers");
        c.Load();

        Assert.Equal("a", c.Next());
    }

    /// <summary>
    /// Anything below -1 is read as -1, so even int.MinValue leads to the first element on the next
    /// step.
    /// </summary>
    [Theory]
    [InlineData(-2)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void A_stored_negative_cursor_counts_as_nothing_chosen(int stored)
    {
        Prefs.SetInt("Offers_index", stored);
        Restart();
        var c = new SavableCircularCollection<string>(Abc(), "Offers");
        c.Load();

        Assert.Equal(-1, c.CurrentIndex);
        Assert.Equal("a", c.Next());
    }

    [Fact]
    public void Every_cursor_change_is_saved()
    {
        var c = new SavableCircularCollection<string>(Abc(), "Offers");
        c.Load();

        c.Previous();
        Assert.Equal(2, Prefs.GetInt("Offers_index"));
        // The cursor stood on c at index 2; taking a out shifts c to 1, and that shift is saved
        // too.
        c.Remove("a");
        Assert.Equal(1, Prefs.GetInt("Offers_index"));
        c.SetIndex(0);
        Assert.Equal(0, Prefs.GetInt("Offers_index"));
        c.Clear();
        Assert.Equal(-1, Prefs.GetInt("Offers_index"));
    }
}
