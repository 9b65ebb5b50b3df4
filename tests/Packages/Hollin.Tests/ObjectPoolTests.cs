/*
 * Tests ObjectPool, which parks returned copies of a template for reuse, and RandomObjectPool,
 * which draws items by weight. The constructor creates the package's services and a template with
 * an inactive child that counts its resets. The pool tests take and return copies in a set order,
 * then compare identity, parent, active state and reset count. The picker tests build their own
 * pickers and don't use the template.
 */
using System.Numerics;
using Engine;
using Hollin;
using Hollin.Utils;

namespace Hollin.Tests;

public class ResettableMarker : Behaviour, IResettable
{
    public int resets;
    public void ResetSettings() => resets++;
}

public class ObjectPoolTests : HollinFixture
{
    readonly ObjectPool pool;
    readonly GameObject template;

    public ObjectPoolTests()
    {
        // Must come first, as ObjectPool.Instance is filled by creating the services.
        SelfInstancingMono.CreateInstances();
        pool = ObjectPool.Instance!;
        template = new GameObject("Crate");
        var child = new GameObject("Lid");
        child.transform.SetParent(template.transform);
        // The child is inactive, so a reset that reaches its marker shows that the pool also
        // searches inactive parts.
        child.SetActive(false);
        child.AddComponent<ResettableMarker>();
        template.transform.localScale = new Vector3(2, 2, 2);
    }

    [Fact]
    public void Returned_copies_are_parked_and_handed_out_again_first_returned_first()
    {
        var a = pool.GetFromPool(template, null);
        var b = pool.GetFromPool(template, null);
        Assert.NotSame(a, b);
        Assert.Equal("Crate", a.name);
        Assert.True(a.activeSelf);

        pool.ReturnToPool(b);
        pool.ReturnToPool(a);
        Assert.False(a.activeSelf);
        Assert.Equal("Container 0", a.transform.parent!.name);
        Assert.Same(pool.transform, a.transform.parent.parent);

        // b was returned before a and comes out first, so the parked copies form a queue and not a
        // stack.
        Assert.Same(b, pool.GetFromPool(template, null));
        Assert.Same(a, pool.GetFromPool(template, null));
        // Asking with a null parent takes the copy out of its container and puts it at the scene
        // root.
        Assert.Null(a.transform.parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parked_copy_destroyed_meanwhile_is_dropped_and_never_handed_out(bool destroyAtOnce)
    {
        var a = pool.GetFromPool(template, null);
        var b = pool.GetFromPool(template, null);
        pool.ReturnToPool(a);
        pool.ReturnToPool(b);
        // Both ways of destroying are covered: DestroyImmediate acts at once, while Destroy needs
        // the frame that follows to finish.
        if (destroyAtOnce) EngineObject.DestroyImmediate(a);
        else
        {
            EngineObject.Destroy(a);
            Runtime.Frame();
        }

        var first = pool.GetFromPool(template, null);
        var second = pool.GetFromPool(template, null);

        // a was returned first and would be next in the queue, but it is dead and gets skipped.
        // That leaves b, and the second request finds nothing parked and makes a new copy.
        Assert.Same(b, first);
        Assert.True(EngineObject.IsAlive(second));
        Assert.NotSame(a, second);
        Assert.True(second.activeSelf);
    }

    [Fact]
    public void Resettable_parts_are_reset_each_time_a_copy_is_handed_out()
    {
        var a = pool.GetFromPool(template, null);
        pool.ReturnToPool(a);
        pool.GetFromPool(template, null);

        // Two hand-outs give two resets: the newly made copy is reset as well as the reused one,
        // and returning adds none.
        Assert.Equal(2, a.GetComponentInChildren<ResettableMarker>(true)!.resets);
    }

    [Fact]
    public void A_placed_request_sets_the_pose_and_keeps_the_scale()
    {
        var parent = new GameObject("Shelf").transform;
        parent.position = new Vector3(1, 0, 0);

        var a = pool.GetFromPool(template, new Vector3(3, 4, 5), Quaternion.Identity, parent);

        Assert.Same(parent, a.transform.parent);
        // The requested position is in world space: the shelf stands at x = 1, so the copy's local
        // x is 2. The template's scale of 2 is kept, unlike in a request by component.
        Assert.Equal(new Vector3(3, 4, 5), a.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), a.transform.lossyScale);
    }

    [Fact]
    public void A_component_request_places_the_copy_at_the_origin_with_unit_scale()
    {
        var marker = template.AddComponent<ResettableMarker>();

        var copy = pool.GetFromPool(marker, null)!;

        Assert.NotSame(marker, copy);
        Assert.Equal(Vector3.Zero, copy.transform.position);
        Assert.Equal(Vector3.One, copy.transform.localScale);
    }

    [Fact]
    public void A_copy_lacking_the_asked_component_answers_none()
    {
        var copyRoot = new GameObject("Copy");
        // The marker sits only on the child. TryGetEntity looks for the component on the root and
        // so finds none, while ResetAll still reaches the child.
        new GameObject("Child").AddComponent<ResettableMarker>().transform.SetParent(copyRoot.transform);

        var container = new ObjectPool.PoolContainer(copyRoot);

        Assert.False(container.TryGetEntity<ResettableMarker>(out var entity));
        Assert.Null(entity);
        container.ResetAll();
        Assert.Equal(1, copyRoot.GetComponentInChildren<ResettableMarker>()!.resets);
    }

    [Fact]
    public void A_handed_out_copy_names_the_same_pool_as_its_template()
    {
        var a = pool.GetFromPool(template, null);

        // A handed-out copy is used as the key here. If it counted as a new template, b would be
        // parked in a container of its own.
        var b = pool.GetFromPool(a, null);
        pool.ReturnToPool(b);

        Assert.Equal("Container 0", b.transform.parent!.name);
    }

    [Fact]
    public void Returning_a_stranger_only_deactivates_it_and_makes_an_empty_pool()
    {
        var stranger = new GameObject("Stranger");

        pool.ReturnToPool(stranger);
        // The second return shows that repeating it changes nothing: the object stays at the scene
        // root and is not put into the container that was made.
        pool.ReturnToPool(stranger);

        Assert.False(stranger.activeSelf);
        Assert.Null(stranger.transform.parent);
        Assert.NotNull(pool.transform.Find("Container 0"));
    }

    [Fact]
    public void Returning_twice_parks_the_copy_once()
    {
        var a = pool.GetFromPool(template, null);
        pool.ReturnToPool(a);
        pool.ReturnToPool(a);

        var first = pool.GetFromPool(template, null);
        // If a had been queued twice, this request would hand out the same object again while it
        // is in use.
        var second = pool.GetFromPool(template, null);

        Assert.Same(a, first);
        Assert.NotSame(a, second);
    }

    [Fact]
    public void The_weighted_picker_draws_in_proportion_and_reports_its_dispersion()
    {
        var picker = new RandomObjectPool<string>();
        picker.AddItem("common", 3f);
        picker.AddItem("rare", 1f);

        // The weights add up to 4, so the share of "common" is 3 / 4 = 0.75 and about 3000 of 4000
        // draws are expected. The standard deviation is about 27, which puts the limits of 2800
        // and 3200 some seven deviations away.
        var d = picker.GetTestDispersion(4000);

        Assert.Equal(0.75f, d["common"].percent);
        Assert.InRange(d["common"].count, 2800, 3200);
        Assert.Equal(4000, d["common"].count + d["rare"].count);
        var report = picker.Test(1000).Split('\n');
        Assert.Equal("Test:\t4\t100%\t1,000", report[0]);
        // Only the name, weight and share are compared, since the drawn count that follows them is
        // random.
        Assert.StartsWith("common\t3\t0.75\t", report[1]);
    }

    [Fact]
    public void A_non_positive_chance_is_refused_with_a_message()
    {
        var picker = new RandomObjectPool<string>();
        var log = CaptureLog();

        picker.AddItem("nothing", 0f);

        Assert.Equal(0, picker.Count);
        // The refusal is written at the plain log level and the item is left out; nothing is
        // thrown.
        Assert.Contains(log, e => e.Level == LogLevel.Log && e.Message == "<b>Element nothing with chance 0 ignored.</b>\nRandomObjectPool`1: chance must be > 0.");
    }

    [Fact]
    public void Pop_removes_what_it_draws()
    {
        // A lone item is certain to be drawn, so the result doesn't depend on chance. Once the
        // picker is empty, TryPop and TryTake answer false.
        var picker = new RandomObjectPool<int>(new[] { (7, 1f) });

        Assert.True(picker.TryPop(out int first));
        Assert.Equal(7, first);
        Assert.False(picker.TryPop(out _));
        Assert.False(picker.TryTake(out _));
    }

    [Fact]
    public void RemoveRange_takes_each_distinct_item_once_at_its_first_entry()
    {
        var picker = new RandomObjectPool<string>(new[] { ("a", 1f), ("b", 1f), ("a", 1f), ("c", 1f) });

        // The repeated "a" in the argument counts once, so only the first "a" and the "c" go. From
        // a, b, a, c that leaves b, a.
        picker.RemoveRange(new[] { "a", "c", "a" });

        Assert.Equal(2, picker.Count);
        // Zero draws still list each remaining item, in entry order, which shows that the later
        // "a" is the one kept.
        var d = picker.GetTestDispersion(0);
        Assert.Equal(new[] { "b", "a" }, d.Keys);
    }
}
