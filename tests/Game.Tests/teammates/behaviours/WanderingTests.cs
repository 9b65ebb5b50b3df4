/*
 * Checks how a wandering teammate draws its next point and what becomes of the target object it
 * walks to. Wanderer builds the teammate with the behaviour on a child object, and after some
 * frames wanderTarget exists. The tests then call NextPoint or StopBehaviour by hand, with or
 * without a navigation mesh.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using TestSupport;

namespace Game.Tests.teammates.behaviours;

public class WanderingTests : GameFixture
{
    static TB_Wandering Wanderer(Vector3 at)
    {
        var go = new GameObject("Teammate_Quabo");
        go.transform.position = at;
        var child = new GameObject("Wandering");
        child.transform.SetParent(go.transform, false);
        var wander = child.AddComponent<TB_Wandering>();
        wander.endless = true;
        go.AddComponent<NPCDeviceInteraction>();
        wander.moveToPoint = go.AddComponent<MoveToPoint>();
        // Added last, so the wandering child, the hands and the mover are already in place when
        // the teammate wakes.
        go.AddComponent<Teammate>();
        Runtime.Frame();
        return wander;
    }

    [Fact]
    public void Idle_teammates_wander_from_a_target_of_their_own_to_reachable_points_near_the_centre()
    {
        Bodies.Floor(0f, new Vector3(30, 0.2f, 30));
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        var wander = Wanderer(Vector3.Zero);
        Runtime.Frame();
        Assert.Equal("WanderTarget", wander.wanderTarget!.gameObject.name);
        // The points are drawn at random, so the limits are checked over twenty draws.
        for (int i = 0; i < 20; i++)
        {
            var before = wander.wanderTarget.position;
            var p = wander.NextPoint(2f, true);
            var offset = p - wander.center;
            offset.Y = 0;
            // With a radius of 2 the point lies 1 to 2 m from the centre, give or take a
            // centimetre.
            Assert.InRange(offset.Length(), 0.99f, 2.01f);
            Assert.True(Vector3.Distance(p, before) >= 0.5f);
            // Moving the target makes the next draw keep its half metre from this point.
            wander.wanderTarget.position = p;
        }
    }

    [Fact]
    public void With_no_acceptable_draw_the_target_steps_a_quarter_metre_along_its_facing()
    {
        // No mesh at all: nothing can be walked to.
        var wander = Wanderer(Vector3.Zero);
        Runtime.Frame();
        var target = wander.wanderTarget!;
        // Turned away from its default facing, so a step along a fixed world axis would not pass.
        target.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        var p = wander.NextPoint(2f, false);
        Assert.True(Vector3.Distance(target.position + target.forward * 0.25f, p) < 1e-4f);
    }

    [Fact]
    public void A_stopped_wander_removes_its_target()
    {
        var wander = Wanderer(Vector3.Zero);
        Runtime.Frame();
        var target = wander.wanderTarget!;
        wander.StopBehaviour(false);
        Runtime.Frame();
        Assert.False(EngineObject.IsAlive(target.gameObject));
    }
}
