/*
 * Checks a set of extension helpers: component search through parents, task name matching, random
 * picks and shuffling, list difference and hex colours. The random helpers draw from the static
 * ComponentExtensions.rng, so a test that needs known numbers assigns a seeded generator first.
 * The remaining helpers are checked by their return values, with the log as a further witness for
 * the colour fallback.
 */
using System.Numerics;
using _Game.Scripts.Utility;
using Engine;

namespace Game.Tests.Core.Utils;

public class ComponentExtensionsTests : GameFixture
{
    interface IMarker { }
    sealed class Marker : Behaviour, IMarker { }
    sealed class Other : Behaviour { }

    [Fact]
    public void Parent_search_finds_the_nearest_match_including_inactive_ancestors_and_interfaces()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var far = root.AddComponent<Marker>();
        var near = mid.AddComponent<Marker>();
        // The nearest match now sits on an inactive object. A search that skipped inactive
        // ancestors would return the marker on root instead.
        mid.SetActive(false);

        Assert.True(leaf.TryGetComponentInParents<IMarker>(out var found));
        Assert.Same(near, found);
        Assert.True(leaf.transform.TryGetComponentInParents<Marker>(out var viaTransform));
        Assert.Same(near, viaTransform);
        Assert.False(leaf.TryGetComponentInParents<Other>(out var none));
        Assert.Null(none);
        // Root has no parent, so finding the marker shows that the search begins with the object
        // itself.
        Assert.True(far.TryGetComponentInParents(out Marker? self));
        Assert.Same(far, self);
    }

    /// <summary>
    /// A match of the whole name ignores case and beats a numbered one even when it comes later in
    /// the list. The numbered form keeps case, so "Daily_place_object_3" fails, and needs digits
    /// after the underscore, so "_x" is passed over. The dot in "a.b" stands for itself and does
    /// not match "axb".
    /// </summary>
    [Theory]
    [InlineData("daily_place_object", new[] { "DAILY_PLACE_OBJECT" }, "DAILY_PLACE_OBJECT")]
    [InlineData("daily_place_object", new[] { "Daily_place_object_3" }, null)]
    [InlineData("daily_place_object", new[] { "daily_place_object_3", "daily_place_object" }, "daily_place_object")]
    [InlineData("daily_place_object", new[] { "daily_place_object_x", "daily_place_object_2" }, "daily_place_object_2")]
    [InlineData("a.b", new[] { "axb", "a.b_1" }, "a.b_1")]
    [InlineData("daily", new[] { "daily_place_object" }, null)]
    public void FindMatchingTask_prefers_a_case_free_match_then_a_numbered_suffix(string input, string[] tasks, string? expected)
        => Assert.Equal(expected, input.FindMatchingTask(tasks.ToList()));

    [Fact]
    public void Random_pick_of_a_missing_or_empty_list_gives_default_and_draws_nothing()
    {
        ComponentExtensions.rng = new Random(7);
        Assert.Null(((List<string>?)null).GetRandomElement());
        Assert.Null(new List<string>().GetRandomElement());
        // A value type has no null, so an empty list gives its zero value. Callers cannot tell
        // that from a real zero element.
        Assert.Equal(Vector3.Zero, new List<Vector3>().GetRandomElement());

        int next = ComponentExtensions.rng.Next();
        // Equal first numbers mean that the calls above used up no draw; a single extra draw would
        // shift the sequence.
        Assert.Equal(new Random(7).Next(), next);
    }

    [Fact]
    public void Random_pick_returns_an_element_of_the_list()
    {
        var list = new List<int> { 3, 5, 8 };
        // Repeated draws make an index beyond either end likely to show up.
        for (int i = 0; i < 30; i++) Assert.Contains(list.GetRandomElement(), list);
    }

    [Fact]
    public void ShuffleList_is_the_backward_swap_shuffle_over_its_own_generator()
    {
        var list = Enumerable.Range(0, 10).ToList();
        ComponentExtensions.rng = new Random(42);
        list.ShuffleList();

        var expected = Enumerable.Range(0, 10).ToArray();
        // The same seed replays the same draws, so the copy below matches only if the helper draws
        // in the same order with the same bounds.
        var r = new Random(42);
        for (int n = expected.Length; n > 1;)
        {
            // The index is drawn before n drops, so an element may stay in place. With ten items
            // the first draw is from 0 to 9 and swaps with index 9; the last is from 0 to 1.
            int k = r.Next(n);
            n--;
            (expected[k], expected[n]) = (expected[n], expected[k]);
        }
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Elements_not_in_second_list_come_back_in_a_new_list_never_null()
    {
        var a = new List<int> { 1, 2, 3, 4 };
        var result = a.GetElementsNotInSecondList(new List<int> { 2, 4 });
        // Sorted first, so the test does not depend on the order of the result.
        Assert.Equal(new[] { 1, 3 }, result.OrderBy(x => x));
        Assert.Equal(4, a.Count);

        // The extra 5 in the second list has no effect; the result is what remains of the first.
        var empty = a.GetElementsNotInSecondList(new List<int> { 1, 2, 3, 4, 5 });
        Assert.NotNull(empty);
        Assert.Empty(empty);
    }

    /// <summary>
    /// Hash signs are dropped from both ends, and digits may be in either case. Six digits give
    /// alpha 1, while a fourth pair sets it: 80 is 128, so alpha is 128/255.
    /// </summary>
    [Theory]
    [InlineData("#ff000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF7f", 0f, 1f, 127f / 255f, 1f)]
    [InlineData("##0000ff##", 0f, 0f, 1f, 1f)]
    public void FromHex_reads_rgb_and_optional_alpha(string hex, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), hex.FromHex());

    [Fact]
    public void FromHex_of_a_wrong_length_is_white_with_a_warning_and_bad_digits_fail()
    {
        var log = CaptureLog();
        // Three digits are neither six nor eight, so white comes back with a warning. A right
        // length with bad digits throws instead.
        Assert.Equal(new Color(1, 1, 1, 1), "#fff".FromHex());
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "Invalid hex color code. Using white as fallback.");
        Assert.Throws<FormatException>(() => "zz0000".FromHex());
    }
}
