/*
 * Checks the extension and helper methods for time text, transform searches, scale, line
 * projection, rotation, shuffling and reverse dictionary lookup. The hierarchy tests build small
 * trees with Node, and the order in which nodes are attached matters there, because it decides
 * which of two equal names a search meets first. Expected vectors are worked out by hand and
 * mostly compared within 1e-5, since rotation and projection round. Each test sets up what it
 * depends on, such as the language terms or the random seed, before the call it checks.
 */
using System.Numerics;
using Engine;
using Engine.Localization;

namespace Game.Tests.Core.Utils;

public class UtilsTests : GameFixture
{
    /// <summary>
    /// Parents with worldPositionStays false, so the node keeps its local pose and sits at its
    /// parent's origin. Without a parent it is a root.
    /// </summary>
    static GameObject Node(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// 3725 s is 1 x 3600 + 2 x 60 + 5. Fractions are cut, not rounded (59.9 gives 59), negatives
    /// become zero, and whole days drop out: 90000 - 86400 = 3600 gives 01h. The hours part is left
    /// out when it is zero, so 86400 reads 00m 00s.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01h 02m 05s")]
    [InlineData(125f, "02m 05s")]
    [InlineData(-5f, "00m 00s")]
    [InlineData(90000f, "01h 00m 00s")]
    [InlineData(59.9f, "00m 59s")]
    [InlineData(86399f, "23h 59m 59s")]
    [InlineData(86400f, "00m 00s")]
    public void GetTimeStr_writes_two_digit_parts_with_translated_units(float seconds, string expected)
    {
        // The unit letters come from these terms, so the language must be filled and selected
        // before the string is built.
        LocalizationPackage.AddLanguage("English", "en");
        LocalizationPackage.AddTerm("English", "UI/hours_short", "h");
        LocalizationPackage.AddTerm("English", "UI/minutes_short", "m");
        LocalizationPackage.AddTerm("English", "UI/seconds_short", "s");
        LocalizationPackage.SetLanguageAndCode("English", "en");

        Assert.Equal(expected, seconds.GetTimeStr());
    }

    [Fact]
    public void FindChild_is_breadth_first_so_a_shallow_namesake_wins()
    {
        // Targets sit at depth 3 under a, depth 3 under b and depth 1 under root. The shallow one
        // is attached last, so a depth-first search would return the one under a instead.
        var root = Node("root");
        var a = Node("a", root);
        var deep = Node("target", Node("a1", a));
        var b = Node("b", root);
        var shallow = Node("target", Node("b1", b));
        var shallowest = Node("target", root);
        _ = deep; _ = shallow;

        Assert.Same(shallowest.transform, "target".FindChild(root.transform));
        // The search includes the node it starts from.
        Assert.Same(root.transform, "root".FindChild(root.transform));
        Assert.Null("missing".FindChild(root.transform));
    }

    [Fact]
    public void FindChild_between_equal_depths_takes_the_earlier_branch()
    {
        var root = Node("root");
        var first = Node("x", Node("a", root));
        // Same name and same depth as the first, but under a sibling attached later.
        Node("x", Node("b", root));
        Assert.Same(first.transform, "x".FindChild(root.transform));
    }

    [Fact]
    public void FindChildRecursively_is_depth_first_and_can_match_part_of_a_name()
    {
        var root = Node("Armature");
        // This Hand_L is at depth 2 in the first branch, the next one at depth 1 in a later
        // branch; only a depth-first walk returns the deeper one.
        var deep = Node("Hand_L", Node("Arm_L", root));
        Node("Hand_L", root);

        Assert.Same(deep.transform, root.transform.FindChildRecursively("Hand_L", false));
        // With partial matching on, "m_L" is found inside "Arm_L"; the root "Armature" does not
        // contain it.
        Assert.Same(deep.transform.parent, root.transform.FindChildRecursively("m_L", true));
        Assert.Null(root.transform.FindChildRecursively("m_L", false));
        // The start node is tested before its children, so "Armature" wins over "Arm_L".
        Assert.Same(root.transform, root.transform.FindChildRecursively("Arm", true));
    }

    [Fact]
    public void Hierarchy_tests_accept_the_node_itself_and_reject_null_or_outsiders()
    {
        var a = Node("a");
        var c = Node("c", Node("b", a));
        var outsider = Node("x");

        // Both helpers take the upper node first and the possible descendant second.
        Assert.True(global::Utils.IsChildOf(a.transform, a.transform));
        Assert.True(global::Utils.IsChildOf(a.transform, c.transform));
        Assert.True(global::Utils.IsParentOf(a.transform, c.transform));
        Assert.False(global::Utils.IsChildOf(c.transform, a.transform));
        Assert.False(global::Utils.IsChildOf(a.transform, null));
        Assert.False(global::Utils.IsParentOf(a.transform, outsider.transform));
    }

    [Fact]
    public void CalcLocalScale_divides_by_the_parent_world_scale()
    {
        var p = Node("p");
        p.transform.localScale = new Vector3(2, 4, 0.5f);
        var child = Node("c", p);
        // 1 / (2, 4, 0.5) gives a local scale of (0.5, 0.25, 2). These are powers of two, so the
        // product with the parent's scale is exactly 1 and can be compared without a tolerance.
        child.transform.localScale = global::Utils.CalcLocalScale(p.transform, new Vector3(1, 1, 1));

        Assert.Equal(new Vector3(1, 1, 1), child.transform.lossyScale);
        // With no parent the wanted scale is returned unchanged.
        Assert.Equal(new Vector3(3, 3, 3), global::Utils.CalcLocalScale(null, new Vector3(3, 3, 3)));
    }

    /// <summary>
    /// The second row lands at -2, before the start, so the result is not clamped to the segment.
    /// In the third the ends are only 0.000005 apart and the start point is returned. In the fourth
    /// the offset (1, -1, 0) is perpendicular to the direction (1, 1, 0), which also gives the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 7, 0, 0, 0, 10, 0, 0, 5, 0, 0)]
    [InlineData(-2, 1, 0, 0, 0, 0, 1, 0, 0, -2, 0, 0)]
    [InlineData(1, 1, 1, 0, 0, 0, 0, 0, 0.000005f, 0, 0, 0)]
    [InlineData(2, 0, 0, 1, 1, 0, 3, 3, 0, 1, 1, 0)]
    public void ProjectPointOnLine_projects_on_the_infinite_line(float px, float py, float pz, float sx, float sy, float sz, float ex, float ey, float ez, float rx, float ry, float rz)
    {
        var r = new Vector3(px, py, pz).ProjectPointOnLine(new Vector3(sx, sy, sz), new Vector3(ex, ey, ez));
        Assert.True(Vector3.Distance(new Vector3(rx, ry, rz), r) < 1e-5f, $"got {r}");
    }

    [Fact]
    public void RotateAroundPoint_moves_and_turns_the_object_about_a_world_point()
    {
        var go = Node("o");
        go.transform.position = new Vector3(2, 0, 0);

        // The offset from the pivot is (1, 0, 0); 90 degrees about +Y turns +X to -Z, giving (1,
        // 0, -1), and turns forward from +Z to +X. The axis has length 5, so its length must not
        // affect the angle.
        go.transform.RotateAroundPoint(new Vector3(1, 0, 0), new Vector3(0, 5, 0), 90f);

        Assert.True(Vector3.Distance(new Vector3(1, 0, -1), go.transform.position) < 1e-5f, $"got {go.transform.position}");
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), go.transform.forward) < 1e-5f, $"forward {go.transform.forward}");
    }

    [Fact]
    public void RotateAroundPoint_with_a_degenerate_axis_leaves_the_pose()
    {
        var go = Node("o");
        go.transform.position = new Vector3(2, 1, 0);
        // An axis this short has no usable direction, so neither the pivot nor the angle may move
        // the object.
        go.transform.RotateAroundPoint(Vector3.Zero, new Vector3(0, 0.000001f, 0), 90f);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), go.transform.position) < 1e-5f);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_rejects_a_missing_list()
    {
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        // A uniform shuffle of 20 elements leaves the order unchanged once in 20! tries.
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        var e = Assert.Throws<ArgumentNullException>(() => ((List<int>?)null).Shuffle());
        Assert.Equal("list", e.ParamName);
    }

    [Fact]
    public void Shuffle_draws_from_the_engine_generator()
    {
        RandomSource.InitState(5);
        var a = Enumerable.Range(0, 10).ToList();
        a.Shuffle();
        // Seeding again with the same value repeats the sequence, so the two orders agree only if
        // Shuffle takes its numbers from RandomSource.
        RandomSource.InitState(5);
        var b = Enumerable.Range(0, 10).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
    }

    [Fact]
    public void TryGetKey_finds_the_first_key_of_a_value_and_never_a_null()
    {
        // "y" is stored under two keys to show that the earlier one is returned, and "b" holds
        // null to show that looking for null still fails.
        var d = new Dictionary<string, string?> { ["a"] = "x", ["b"] = null, ["c"] = "y", ["d"] = "y" };

        Assert.True(d.TryGetKey("y", out var key));
        Assert.Equal("c", key);
        Assert.False(d.TryGetKey(null, out var none));
        Assert.Null(none);
        Assert.False(d.TryGetKey("z", out _));
    }
}
