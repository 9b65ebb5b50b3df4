/*
 * Checks igniters, fuses and a wire-fired detonator: when they go off, what they light nearby and
 * what is left of them. Placed builds an igniter whose collider object carries an
 * ActivatableProvider, by which a neighbour can find it. Tests set the remaining fields, run a
 * frame, activate, and count OnActivate calls while frames pass at 60 a second. Time limits are
 * given as ranges, or checked some frames to either side.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Impacts;

public class IgnitersTests : GameFixture
{
    /// <summary>An igniter with its switch on its collider's own object, as the templates place it.</summary>
    static T Placed<T>(Vector3 position, float fuse, string name) where T : Igniter
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var igniter = go.AddComponent<T>();
        igniter.fuse = fuse;
        var shape = new GameObject(name + " Shape");
        shape.transform.SetParent(go.transform, false);
        shape.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        // The provider stands on the collider's own object and points to the igniter on the
        // parent. Without it this igniter would be passed over, as the lamp in a later test is.
        shape.AddComponent<ActivatableProvider>().SetProvider(igniter);
        return igniter;
    }

    /// <summary>
    /// Tests the condition before each frame, so it returns 0 when that already holds. After the
    /// limit it gives up and returns the time spent, which then fails the caller's range check.
    /// </summary>
    static float RunUntil(Func<bool> done, float limit = 5f)
    {
        float start = Time.time;
        while (!done() && Time.time - start < limit) Runtime.Frames(1);
        return Time.time - start;
    }

    [Fact]
    public void Two_igniters_04_m_apart_go_off_one_after_the_other_each_after_its_own_delay()
    {
        var first = Placed<Igniter>(Vector3.Zero, 1f, "First");
        var second = Placed<Igniter>(new Vector3(0.4f, 0f, 0f), 1f, "Second");
        int firstGone = 0, secondGone = 0;
        first.OnActivate.AddListener(() => firstGone++);
        second.OnActivate.AddListener(() => secondGone++);
        Runtime.Frames(1);
        first.Activate();
        // A second activation while burning must neither restart the delay nor add another burst.
        first.Activate();
        float t1 = RunUntil(() => firstGone > 0);
        Assert.InRange(t1, 0.95f, 1.1f);
        // The first has lit the second by the time it goes off and is itself out again.
        Assert.True(second.IsActive);
        Assert.False(first.IsActive);
        float t2 = RunUntil(() => secondGone > 0);
        // Two fuses of 1 s in a row make about 2 s in all. Had both been lit together, the sum
        // would stay near 1.
        Assert.InRange(t1 + t2, 1.95f, 2.15f);
        // About 1.17 s, longer than one fuse, so a first igniter lit again by the second has time
        // to go off once more.
        Runtime.Frames(70);
        // Activated twice within its fuse, each burnt once; the second set the first burning again.
        Assert.Equal(1, secondGone);
        Assert.InRange(firstGone, 1, 2);
    }

    [Fact]
    public void An_activatable_on_a_parent_does_not_count_and_a_cancelled_igniter_never_goes_off()
    {
        var igniter = Placed<Igniter>(Vector3.Zero, 0.5f, "Igniter");
        var lamp = new GameObject("Lamp").AddComponent<Activatable>();
        var shape = new GameObject("Lamp Shape");
        shape.transform.SetParent(lamp.transform, false);
        shape.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        // At 0.2 m the lamp is nearer than the 0.4 m at which igniters light each other, so
        // distance can't be why it stays off.
        lamp.transform.position = new Vector3(0.2f, 0f, 0f);
        int gone = 0;
        igniter.OnActivate.AddListener(() => gone++);
        Runtime.Frames(1);
        igniter.Activate();
        // About 0.33 s of the 0.5 s fuse. The 60 frames after the cancelling would have carried it
        // past the end.
        Runtime.Frames(20);
        igniter.Deactivate();
        Runtime.Frames(60);
        Assert.Equal(0, gone);
        igniter.OnInteract(null);
        Assert.True(igniter.IsActive);
        // Interacting again doesn't switch a burning igniter off.
        igniter.OnInteract(null);
        Assert.True(igniter.IsActive);
        Runtime.Frames(40);
        Assert.Equal(1, gone);
        Assert.False(lamp.IsActive);
    }

    [Fact]
    public void Used_up_it_hides_its_model_and_is_gone_two_seconds_later()
    {
        var igniter = Placed<Igniter>(Vector3.Zero, 0.1f, "Igniter");
        var model = new GameObject("Model");
        model.transform.SetParent(igniter.transform, false);
        igniter.model = model.transform;
        igniter.destroyAfterUse = true;
        Runtime.Frames(1);
        igniter.Activate();
        // The fuse takes 6 frames, so the model is hidden by now. Removal is due near frame 126:
        // the igniter still lives at 110 and is gone by 140.
        Runtime.Frames(10);
        Assert.False(model.activeSelf);
        Runtime.Frames(100);
        Assert.True(EngineObject.IsAlive(igniter));
        Runtime.Frames(30);
        Assert.False(EngineObject.IsAlive(igniter));
    }

    [Fact]
    public void A_fuse_burns_down_from_full_to_empty_its_spark_following_and_goes_off_once()
    {
        var fuse = Placed<Fuse>(Vector3.Zero, 2f, "Fuse");
        var cord = new GameObject("Cord");
        cord.transform.SetParent(fuse.transform, false);
        var end = new GameObject("End");
        end.transform.SetParent(cord.transform, false);
        // One unit up the cord, so the end's height equals the cord's Y scale and sinks as the
        // cord shrinks.
        end.transform.localPosition = new Vector3(0f, 1f, 0f);
        var spark = new GameObject("Spark");
        spark.SetActive(false);
        fuse.model = cord.transform;
        fuse.vfx = spark;
        fuse.vfxPos = end.transform;
        fuse.fullScale = new Vector3(1f, 1f, 1f);
        fuse.emptyScale = new Vector3(1f, 0f, 1f);
        int gone = 0;
        fuse.OnActivate.AddListener(() => gone++);
        Runtime.Frames(1);
        fuse.Activate();
        Assert.True(spark.activeSelf);
        Runtime.Frames(60);
        // Activating halfway must not start the fuse over: after 62 more frames, 122 in all, the 2
        // s are up and it has gone off.
        fuse.Activate();
        // Half of the 2 s is gone, so Y is halfway between the full 1 and the empty 0.
        Assert.InRange(cord.transform.localScale.Y, 0.45f, 0.55f);
        Assert.Equal(end.transform.position, spark.transform.position);
        Assert.True(spark.transform.position.Y < 0.6f);
        Runtime.Frames(62);
        Assert.Equal(1, gone);
        Runtime.Frames(2);
        Assert.False(spark.activeSelf);
        Assert.False(cord.activeSelf);
        // Well past another whole fuse, to show that it doesn't go off again.
        Runtime.Frames(200);
        Assert.Equal(1, gone);
    }

    [Fact]
    public void A_detonator_goes_off_at_once_on_a_wire_signal_and_ignores_interaction()
    {
        var point = new GameObject("Point").AddComponent<WirePoint>();
        var go = new GameObject("Detonator");
        // Kept inactive while its fields are filled in, so that the detonator already has its
        // connectPoint when it wakes.
        go.SetActive(false);
        var detonator = go.AddComponent<ElectroDetonator>();
        detonator.connectPoint = point;
        detonator.fuse = 10f;
        go.SetActive(true);
        int gone = 0;
        detonator.OnActivate.AddListener(() => gone++);
        detonator.OnInteract(null);
        Assert.False(detonator.IsActive);
        // The count is checked with no frame in between, so the signal fires at once despite the
        // fuse of 10 s.
        point.Signal();
        Assert.Equal(1, gone);
    }
}
