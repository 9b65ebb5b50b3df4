/*
 * Checks that resting rigid bodies fall asleep, stay quiet while asleep and wake when touched or
 * told to. Each test lays a floor, places boxes, advances the physics with Steps and then reads
 * IsSleeping, velocity or the contact events a Recorder collected. Outcomes depend on step counts,
 * so a change to the fixed step or the sleep thresholds shifts what these tests see.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class SleepTests : PhysicsFixture
{
    sealed class Recorder : Behaviour, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<string> events = new();
        public void OnCollisionStay(Collision c) => events.Add("stay " + c.collider.name);
        public void OnCollisionExit(Collision c) => events.Add("exit " + c.collider.name);
    }

    /// <summary>A 3×3 pile two boxes high, its centre at <paramref name="x"/>.</summary>
    static List<Rigidbody> Pile(float x, string name)
    {
        // Level 1, i = 5 gives 5 % 3 - 1 = 1 and 5 / 3 - 1 = 0, so that box starts at (x + 1.02,
        // 1.51, 0).
        var boxes = new List<Rigidbody>();
        for (int level = 0; level < 2; level++)
            for (int i = 0; i < 9; i++)
                boxes.Add(Box(new Vector3(x + (i % 3 - 1) * 1.02f, 0.5f + level * 1.01f, (i / 3 - 1) * 1.02f), name: $"{name} {level}-{i}"));
        return boxes;
    }

    [Fact]
    public void SettledPileFallsAsleepWithinAFewSeconds()
    {
        Floor();
        var pile = Pile(0f, "Box");
        Steps(5);
        // Being awake early on shows that the later sleep is reached by settling and isn't the
        // starting state.
        Assert.All(pile, b => Assert.False(b.IsSleeping()));
        Steps(195); // four seconds in all
        Assert.All(pile, b => Assert.True(b.IsSleeping(), $"{b.name} still awake at {b.velocity}"));
    }

    [Fact]
    public void BodyDroppedOnASleepingPileWakesItButNotAnotherPile()
    {
        Floor();
        var hit = Pile(-4f, "Hit");
        var far = Pile(4f, "Far");
        Steps(200);
        Assert.All(hit.Concat(far), b => Assert.True(b.IsSleeping()));
        var dropped = Box(new Vector3(-4f, 4f, 0f), name: "Dropped");
        // At 200 steps to four seconds this is 0.9 s, enough to land but too short to settle
        // again.
        Steps(45);
        Assert.False(dropped.IsSleeping());
        Assert.Contains(hit, b => !b.IsSleeping() && b.name.StartsWith("Hit 1"));
        Assert.All(far, b => Assert.True(b.IsSleeping(), $"{b.name} woke up"));
    }

    [Fact]
    public void SleepingContactSendsNeitherStayNorExitAndWakingResumesStay()
    {
        Floor();
        var box = Box(new Vector3(0f, 0.5f, 0f));
        var rec = box.gameObject.AddComponent<Recorder>();
        Steps(150);
        Assert.True(box.IsSleeping());
        // Drops the events from settling, so what follows comes from the sleeping contact alone.
        rec.events.Clear();
        Steps(50);
        Assert.Empty(rec.events);
        box.WakeUp();
        Steps(2);
        Assert.Contains("stay Floor", rec.events);
        Assert.DoesNotContain("exit Floor", rec.events);
    }

    [Fact]
    public void VelocityLimitsStillClampWithoutKeepingBodiesAwake()
    {
        Floor();
        var fast = Box(new Vector3(-3f, 5f, 0f), name: "Fast");
        fast.maxLinearVelocity = 2f;
        // Without gravity the assigned 10 is the only source of speed, so a reading near 2 must
        // come from the clamp.
        fast.useGravity = false;
        fast.velocity = new Vector3(10f, 0f, 0f);
        var resting = Box(new Vector3(3f, 0.5f, 0f), name: "Resting");
        resting.maxLinearVelocity = 2f;
        Steps(1);
        Assert.True(fast.velocity.Length() <= 2.0001f, $"clamped speed {fast.velocity.Length()}");
        Steps(150);
        Assert.True(resting.IsSleeping());
    }
}
