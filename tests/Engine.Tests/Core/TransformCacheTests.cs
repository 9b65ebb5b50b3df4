/*
 * Compares the poses and change counters of Transform with values worked out independently, while
 * hierarchies are moved, turned, scaled, reparented and partly destroyed. Build makes the shared
 * scene: a root, mid and leaf chain plus a separate transform called other. The pose test plays
 * short text scripts on that scene and calls AssertPose at each read, which recomputes the world
 * matrix from local values. The remaining tests check sibling bookkeeping and two counters:
 * changeStamp, which follows changes coming down from ancestors, and subtreeChangeStamp, which
 * follows changes coming up from descendants.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>World poses stay right when reads and changes interleave within one frame; the cache must never serve a stale pose.</summary>
public class TransformCacheTests : EngineFixture
{
    // Composed from the local values alone, walking up by hand: independent of any cached world state.
    static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotation, then translation. For the same reason the parent's matrix is multiplied on the
        // right below.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? m : m * Expected(t.parent);
    }

    static void AssertPose(Transform t)
    {
        var e = Expected(t);
        Assert.True(Vector3.Distance(e.Translation, t.position) < 1e-4f, $"{t.name}: expected {e.Translation}, got {t.position}");
        // TransformNormal leaves out the translation, so this catches a stale rotation or scale
        // that the position check alone could miss.
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, e), t.TransformVector(Vector3.UnitZ)) < 1e-4f, $"{t.name}: axes differ");
    }

    sealed record Chain(Transform Root, Transform Mid, Transform Leaf, Transform Other);

    static Chain Build()
    {
        var root = new GameObject("root").transform;
        // The uneven scale makes order matter. Mid's quarter turn lays the leaf's offset (0, 0, 1)
        // along the root's x axis, where it becomes 2 units long; a cache that combined scale and
        // rotation wrongly would not match.
        root.localScale = new Vector3(2, 1, 1);
        var mid = new GameObject("mid").transform;
        mid.SetParent(root, false);
        mid.localPosition = new Vector3(0, 1, 0);
        mid.localRotation = QuaternionUtil.Euler(0, 90, 0);
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 0, 1);
        var other = new GameObject("other").transform;
        other.position = new Vector3(-5, 0, 0);
        other.rotation = QuaternionUtil.Euler(30, 0, 0);
        return new Chain(root, mid, leaf, other);
    }

    /// <summary>
    /// Each script is a list of actions parted by a comma and a space. The first word is the verb
    /// and the second the transform, so new entries must keep that shape or the test throws.
    /// </summary>
    public static TheoryData<string> Sequences => new()
    {
        "read leaf, move root, read leaf",
        "read leaf, move mid, move root, read leaf",
        "move leaf, read leaf, move root, read mid, read leaf",
        "read leaf, reparent leaf under other keeping world, move other, read leaf",
        "read leaf, reparent leaf under other keeping local, move root, read leaf",
        "reparent mid to root of scene, move root, read leaf",
        "read leaf, reparent mid under other, move other, rotate root, read leaf",
        "read leaf, scale root, read leaf",
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void World_poses_follow_changes_made_between_reads(string sequence)
    {
        var c = Build();
        var named = new Dictionary<string, Transform> { ["root"] = c.Root, ["mid"] = c.Mid, ["leaf"] = c.Leaf, ["other"] = c.Other };
        float step = 0;
        foreach (var action in sequence.Split(", "))
        {
            var words = action.Split(' ');
            var t = named[words[1]];
            // Counts reads too, so moves within a script differ in size and cannot cancel out. In
            // the first script the move is action two and shifts the root by (2, -2, 1).
            step += 1;
            switch (words[0])
            {
                case "read": AssertPose(t); break;
                case "move": t.position += new Vector3(step, -step, 0.5f * step); break;
                case "rotate": t.Rotate(new Vector3(0, 40, 10)); break;
                case "scale": t.localScale = new Vector3(1, 3, 0.5f); break;
                // Catches "to root of scene", where the fourth word does not mean the transform
                // named root. It must stand before the general reparent case, which would
                // otherwise look up "root" as the new parent.
                case "reparent" when words[3] == "root": t.SetParent(null, true); break;
                // The sixth word, if present, says what is kept: "keeping local" passes false and
                // "keeping world" passes true. A script that stops at the new parent's name, such
                // as "reparent mid under other", has four words and keeps the world pose.
                case "reparent": t.SetParent(named[words[3]], worldPositionStays: words.Length < 6 || words[5] == "world"); break;
                default: throw new InvalidOperationException(action);
            }
        }
        // Checks the transforms the script never read, and then repeats the check after a frame in
        // case the frame itself disturbs a pose.
        foreach (var t in named.Values) AssertPose(t);
        Runtime.Frame();
        foreach (var t in named.Values) AssertPose(t);
    }

    [Fact]
    public void Removing_a_middle_child_keeps_its_siblings_following_the_parent()
    {
        var p = new GameObject("p").transform;
        var kids = Enumerable.Range(0, 4).Select(i =>
        {
            var k = new GameObject("k" + i).transform;
            k.SetParent(p, false);
            k.localPosition = new Vector3(i, 0, 0);
            return k;
        }).ToArray();
        kids[1].SetParent(null, true);
        EngineObject.DestroyImmediate(kids[2].gameObject);
        // Only k0 and k3 are left by now, so index 3 lies past the end and k0 lands last, giving
        // the order k3, k0.
        kids[0].SetSiblingIndex(3);

        p.position = new Vector3(0, 10, 0);

        Assert.Equal(new Vector3(0, 10, 0), kids[0].position);
        Assert.Equal(new Vector3(3, 10, 0), kids[3].position);
        // k1 was detached with its world pose kept before the parent moved, so it stays at (1, 0,
        // 0).
        Assert.Equal(new Vector3(1, 0, 0), kids[1].position);
        Assert.Equal(new[] { "k3", "k0" }, p.Children.Select(k => k.name));
    }

    [Fact]
    public void Change_stamps_count_every_change_below_and_none_elsewhere()
    {
        var c = Build();
        uint Stamp(Transform t) => t.changeStamp;
        // Only differences from these starting values are compared, because building the scene may
        // already have raised the stamps.
        var before = new[] { c.Root, c.Mid, c.Leaf, c.Other }.Select(Stamp).ToArray();

        // Two changes before any read: each node below still counts both.
        c.Root.position += Vector3.UnitX;
        c.Root.Rotate(new Vector3(0, 10, 0));
        Assert.Equal(new[] { 2u, 2u, 2u, 0u }, new[] { c.Root, c.Mid, c.Leaf, c.Other }.Select((t, i) => Stamp(t) - before[i]));

        // Once moved away, the leaf no longer hears from its old ancestors, and does from its new one.
        c.Leaf.SetParent(c.Other, true);
        // Read after the reparenting, so any change counted by SetParent itself is not mistaken
        // for news from the old root.
        var leafStamp = Stamp(c.Leaf);
        c.Root.position += Vector3.UnitX;
        Assert.Equal(leafStamp, Stamp(c.Leaf));
        c.Other.position += Vector3.UnitX;
        Assert.Equal(leafStamp + 1, Stamp(c.Leaf));

        c.Leaf.hasChanged = false;
        c.Mid.hasChanged = false;
        c.Other.localScale = new Vector3(2, 2, 2);
        Assert.True(c.Leaf.hasChanged);
        Assert.False(c.Mid.hasChanged);
    }

    [Fact]
    public void A_destroyed_child_stops_following_its_parent()
    {
        var c = Build();
        var leafAt = c.Leaf.position;
        var stamp = c.Leaf.changeStamp;
        EngineObject.DestroyImmediate(c.Leaf.gameObject);

        c.Root.position += new Vector3(0, 5, 0);

        Assert.Equal(stamp, c.Leaf.changeStamp);
        Assert.Equal(leafAt, c.Leaf.position);
        // Shows that the surviving child still follows: mid sits at local (0, 1, 0) under an
        // unrotated root whose y scale is 1.
        Assert.Equal(c.Mid.position, c.Root.position + new Vector3(0, 1, 0));
    }

    /// <summary>
    /// The second value names the nodes whose stamp must differ, in the fixed order root, mid,
    /// leaf, other, because the test joins the names it saw in that order. An empty string means
    /// that nothing may change.
    /// </summary>
    public static TheoryData<string, string> SubtreeChanges => new()
    {
        { "leaf moved", "root mid leaf" },
        { "mid turned", "root mid" },
        { "root scaled", "root" },
        { "other moved", "other" },
        { "leaf moved to other", "root mid leaf other" },
        { "leaf destroyed", "root mid" },
        { "child made under leaf", "root mid leaf" },
        { "leaf read only", "" },
    };

    [Theory]
    [MemberData(nameof(SubtreeChanges))]
    public void Subtree_stamps_change_on_the_node_and_its_ancestors_only(string action, string changed)
    {
        var c = Build();
        var nodes = new[] { ("root", c.Root), ("mid", c.Mid), ("leaf", c.Leaf), ("other", c.Other) };
        // Twice over: the second round starts from stamps read right after the first change.
        for (int round = 0; round < 2; round++)
        {
            var before = nodes.Select(n => n.Item2.subtreeChangeStamp).ToArray();
            switch (action)
            {
                case "leaf moved": c.Leaf.localPosition += Vector3.UnitX; break;
                case "mid turned": c.Mid.Rotate(new Vector3(0, 5, 0)); break;
                case "root scaled": c.Root.localScale *= 1.5f; break;
                case "other moved": c.Other.position += Vector3.UnitY; break;
                // The second round moves the leaf back under mid. Either way both the old and the
                // new ancestors see a change in their subtree, so all four names are expected.
                case "leaf moved to other": c.Leaf.SetParent(round == 0 ? c.Other : c.Mid, true); break;
                case "leaf destroyed":
                    // The leaf can be destroyed only once, so this case ends after the first
                    // round.
                    if (round == 1) return;
                    EngineObject.DestroyImmediate(c.Leaf.gameObject);
                    break;
                case "child made under leaf": new GameObject("child" + round).transform.SetParent(c.Leaf, false); break;
                case "leaf read only": _ = c.Leaf.position; break;
            }
            var seen = nodes.Where((n, i) => n.Item2.subtreeChangeStamp != before[i]).Select(n => n.Item1);
            var expected = round == 1 && action == "leaf moved to other" ? "root mid leaf other" : changed;
            Assert.Equal(expected, string.Join(" ", seen));
        }
    }

    [Fact]
    public void A_subtree_moved_after_its_own_change_still_marks_its_new_ancestors()
    {
        var c = Build();
        var other = c.Other.subtreeChangeStamp;
        // The leaf's chain is marked and nobody reads it before the leaf moves house.
        c.Leaf.localPosition += Vector3.UnitX;
        c.Leaf.SetParent(c.Other, true);
        Assert.NotEqual(other, c.Other.subtreeChangeStamp);

        // Read again after the move, so the last two checks cover only the next change: it must
        // reach the new parent and leave the old one untouched.
        other = c.Other.subtreeChangeStamp;
        var mid = c.Mid.subtreeChangeStamp;
        c.Leaf.localPosition += Vector3.UnitX;
        Assert.NotEqual(other, c.Other.subtreeChangeStamp);
        Assert.Equal(mid, c.Mid.subtreeChangeStamp);
    }
}
