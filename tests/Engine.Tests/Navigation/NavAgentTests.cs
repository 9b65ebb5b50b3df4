/*
 * Drives navigation agents over small baked meshes and checks where they walk, how they turn and
 * brake, and how they avoid each other. A typical test lays a floor, adds walls, bakes, creates an
 * agent, gives it a destination and then runs frames. The bake comes before the destination
 * because planning needs a mesh; one test reverses this to check the waiting state. An agent's
 * simulated place is nextPosition, which its object normally follows, so the tests compare the two
 * or switch the link off.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentTests : NavFixture
{
    /// <summary>
    /// The position is set before the component is added, so the agent starts where the test wants
    /// it.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at, string name = "Agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Leaves height out, so a difference in y cannot count as distance to the target.
    /// </summary>
    static float DistanceXZ(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void An_agent_walks_to_its_target_and_stops_at_the_stopping_distance(float stopping)
    {
        Floor();
        // The wall stands at x = 0 from z = -6 to z = 1, so the straight line at z = -2 is blocked
        // and the agent has to go round the end at z = 1.
        WallAlongZ(0f, -6f, 1f);
        Bake();
        var agent = Agent(new Vector3(-3f, 0f, -2f));
        agent.stoppingDistance = stopping;
        var target = new Vector3(3f, 0f, -2f);
        Assert.True(agent.SetDestination(target));
        // Planning is finished when SetDestination returns; no frame has to run before the path
        // can be read.
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.pathStatus);

        // Distance alone could end the wait while the agent is still moving, so its speed must
        // have dropped too. The further 30 frames show that it stays where it stopped.
        Runtime.FramesUntil(() => agent.remainingDistance <= stopping + 0.01f && agent.velocity.Length() < 0.01f, 900);
        Runtime.Frames(30);
        float d = DistanceXZ(agent.transform.position, target);
        // With a stopping distance of 1 the agent must end between 0.8 and 1.01 from the target.
        // With 0 only the upper limit matters, since a distance cannot be negative.
        Assert.InRange(d, stopping - 0.2f, stopping + 0.01f);
        Assert.Equal(agent.nextPosition, agent.transform.position);
        Assert.True(agent.transform.position.Z > -2.01f, "walked around the wall, not through it");
    }

    [Theory]
    [InlineData(true, 2.2f, 3f)]
    [InlineData(false, 3.45f, 3.55f)]
    public void Automatic_braking_slows_the_agent_before_its_stop(bool autoBraking, float minSpeed, float maxSpeed)
    {
        Floor();
        Bake();
        var agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.autoBraking = autoBraking;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        // The speed is read on the first frame with less than 0.5 left to go. The start is 8 units
        // away, so the agent has had room to reach its full speed.
        Runtime.FramesUntil(() => agent.remainingDistance < 0.5f, 600);
        Assert.InRange(agent.velocity.Length(), minSpeed, maxSpeed);
    }

    [Fact]
    public void The_object_turns_towards_its_velocity_at_the_angular_speed()
    {
        Floor();
        Bake();
        var agent = Agent(new Vector3(0f, 0f, -3f));
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(4f, 0f, -3f)); // along +x: a quarter turn from the starting heading (+z)
        Runtime.Frames(30); // half a second: at most 45 degrees
        var forward = Vector3.Transform(Vector3.UnitZ, agent.transform.rotation);
        // Taking x before z measures the angle from +z towards +x: 0 is the starting heading and
        // 90 the direction of travel.
        float turned = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.InRange(turned, 40f, 46f);
        // At 90 degrees a second, the 90 frames so far would allow 135 degrees, so the quarter
        // turn must be complete and must not have overshot.
        Runtime.Frames(60);
        forward = Vector3.Transform(Vector3.UnitZ, agent.transform.rotation);
        Assert.InRange(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 89f, 91f);
    }

    [Fact]
    public void The_agent_goes_around_the_wall_end_never_through_it()
    {
        Floor();
        WallAlongZ(0f, -6f, 1f);
        Bake();
        var agent = Agent(new Vector3(-3f, 0f, -2f));
        agent.SetDestination(new Vector3(3f, 0f, -2f));
        float maxZ = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            // The positions before and after each frame are compared, so a crossing is caught in
            // the very step in which it happens.
            var before = agent.nextPosition;
            Runtime.Frame();
            var after = agent.nextPosition;
            // Crossing x = 0 only beyond the wall's end (z > 1 plus the radius).
            if (MathF.Sign(before.X) != MathF.Sign(after.X)) Assert.True(after.Z > 1.2f, $"crossed the wall at {after}");
            maxZ = MathF.Max(maxZ, after.Z);
        }
        // It swings out a little past the corner as its acceleration allows, but stays near it.
        Assert.InRange(maxZ, 1.2f, 2.2f);
    }

    [Fact]
    public void Warp_moves_the_agent_onto_the_mesh_and_plans_from_there()
    {
        Floor();
        Bake();
        var agent = Agent(new Vector3(-3f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        // The point lies 0.5 above the floor and is brought down to y = 0. The destination is
        // kept, and the new path starts at the new place.
        Assert.True(agent.Warp(new Vector3(1f, 0.5f, 3f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), agent.nextPosition);
        Assert.Equal(agent.nextPosition, agent.transform.position);
        Assert.Equal(new Vector3(1f, 0f, 3f), agent.path.corners[0]);

        // A point far off the mesh is refused, and the agent stays where the first warp put it.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 50f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), agent.nextPosition);
    }

    [Fact]
    public void A_planning_only_agent_leaves_its_object_alone_and_follows_next_position_set_by_hand()
    {
        Floor();
        WallAlongZ(0f, -6f, 6f);
        Bake();
        var start = new Vector3(-3f, 0f, 0f);
        var agent = Agent(start);
        agent.updatePosition = false;
        agent.updateRotation = false;
        // The target is on the same side of the wall, so the agent walks straight along +z and its
        // z alone shows progress.
        agent.SetDestination(new Vector3(-3f, 0f, 4f));
        Runtime.Frames(30);
        Assert.Equal(start, agent.transform.position);
        Assert.Equal(Quaternion.Identity, agent.transform.rotation);
        Assert.True(agent.nextPosition.Z > 0.5f, "the simulation walks on");
        Assert.True(agent.desiredVelocity.Z > 0f);

        // The owner moves its body and puts the agent back where the body is.
        agent.nextPosition = new Vector3(-2f, 0f, 1f);
        Assert.Equal(new Vector3(-2f, 0f, 1f), agent.nextPosition);
        // A point beyond the wall is not reached through it: the agent stops at the edge.
        agent.nextPosition = new Vector3(3f, 0f, 1f);
        // The wall is at x = 0, and the agent is held about 0.4 short of it, on the side it came
        // from.
        Assert.InRange(agent.nextPosition.X, -0.45f, -0.35f);
        Assert.Equal(start, agent.transform.position);
    }

    [Fact]
    public void Set_and_reset_path()
    {
        Floor();
        Bake();
        var agent = Agent(new Vector3(-3f, 0f, 0f));
        var path = Path(new Vector3(-3f, 0f, 0f), new Vector3(2f, 0f, 3f));
        Assert.True(agent.SetPath(path));
        // A path set by hand also sets the destination, which becomes the path's last point.
        Assert.Equal(new Vector3(2f, 0f, 3f), agent.destination);
        Assert.Equal(path.corners, agent.path.corners);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        // No frame ran between setting and resetting the path, so any movement seen now would come
        // from a path that was not really dropped.
        Runtime.Frames(10);
        Assert.Equal(new Vector3(-3f, 0f, 0f), agent.transform.position);
    }

    [Fact]
    public void A_destination_set_before_the_bake_waits_and_is_planned_once_there_is_a_mesh()
    {
        Floor();
        var agent = Agent(new Vector3(-3f, 0f, 0f));
        // False means that nothing could be planned yet, not that the request is lost: it stays
        // pending.
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.True(agent.pathPending);
        Assert.False(agent.isOnNavMesh);
        Bake();
        // The waiting agent picks up the new mesh during a frame, so one has to run after the
        // bake.
        Runtime.Frame();
        Assert.True(agent.isOnNavMesh);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
    }

    /// <summary>Two agents walk head on along one line; answers their closest approach and how far each strayed sideways.</summary>
    static (float closest, float strayA, float strayB) HeadOn(int priorityA, int priorityB)
    {
        Floor(16f);
        Bake();
        var a = Agent(new Vector3(-5f, 0f, 0f), "A");
        var b = Agent(new Vector3(5f, 0f, 0f), "B");
        a.avoidancePriority = priorityA;
        b.avoidancePriority = priorityB;
        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(-5f, 0f, 0f));
        float closest = float.MaxValue, strayA = 0, strayB = 0;
        for (int i = 0; i < 400; i++)
        {
            Runtime.Frame();
            closest = MathF.Min(closest, DistanceXZ(a.nextPosition, b.nextPosition));
            // Both agents walk along z = 0, so the size of z is how far one has moved aside.
            strayA = MathF.Max(strayA, MathF.Abs(a.nextPosition.Z));
            strayB = MathF.Max(strayB, MathF.Abs(b.nextPosition.Z));
        }
        // Without the arrival checks, two agents that simply stopped short of each other would
        // also pass as never touching.
        Assert.True(DistanceXZ(a.nextPosition, new Vector3(5f, 0f, 0f)) < 0.05f, "A arrives");
        Assert.True(DistanceXZ(b.nextPosition, new Vector3(-5f, 0f, 0f)) < 0.05f, "B arrives");
        return (closest, strayA, strayB);
    }

    [Fact]
    public void Two_agents_head_on_pass_each_other_without_touching()
    {
        var (closest, strayA, strayB) = HeadOn(50, 50);
        Assert.True(closest >= 0.6f, $"closest approach {closest}");
        // With equal priorities neither may leave all the avoiding to the other.
        Assert.True(strayA > 0.05f && strayB > 0.05f, "both give way");
    }

    [Fact]
    public void The_agent_with_the_higher_priority_number_gives_way()
    {
        // The lower number is the more important one: 10 keeps its line while 60 moves aside.
        var (closest, strayImportant, strayYielding) = HeadOn(10, 60);
        Assert.True(closest >= 0.6f, $"closest approach {closest}");
        Assert.True(strayImportant < 0.05f, $"the important agent strayed {strayImportant}");
        Assert.True(strayYielding > 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mesh_change_replans_only_with_automatic_replanning(bool autoRepath)
    {
        Floor();
        var surface = Bake();
        var agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.autoRepath = autoRepath;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        var before = agent.path.corners;
        // Centre and size give x from 1 to 2 and z from -1.5 to 1.5, which lies across the agent's
        // straight line at z = 0.
        var region = new Bounds(new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 3f));
        Block("Placed", region.center, region.size);
        // The update runs over several frames and must be done before the agent can react; the
        // extra frame afterwards gives it the chance to replan.
        FramesUntilDone(surface.UpdateNavMesh(region));
        Runtime.Frame();
        // An unobstructed path has two corners, its start and its end, so more than two means a
        // detour.
        if (autoRepath) Assert.True(agent.path.cornerCount > 2, "plans around the new block");
        else Assert.Equal(before, agent.path.corners);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        Floor(16f);
        WallAlongZ(0f, -8f, 2f);
        Bake();
        var agents = NavigationSystem.Current.Agents;
        for (int i = 0; i < 6; i++)
        {
            // Even numbers start at x = -5 and odd ones at x = 5, each heading for the other side,
            // so the agents meet and also have to deal with the wall.
            var a = Agent(new Vector3(-5f + (i % 2) * 10f, 0f, -4f + i), "A" + i);
            a.SetDestination(new Vector3(5f - (i % 2) * 10f, 0f, -3f + i));
        }
        // These steps come before the measurement, so that allocations made only at the start do
        // not count. Calling Step directly keeps the rest of the frame out of the result.
        for (int i = 0; i < 10; i++) NavMeshAgent.Step(agents, 1f / 60f);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 40; i++) NavMeshAgent.Step(agents, 1f / 60f);
        }));
    }
}
