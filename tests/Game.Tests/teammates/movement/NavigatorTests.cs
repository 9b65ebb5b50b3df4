/*
 * Checks Navigator, which plans a way with a NavMeshAgent while something else moves the body.
 * Islands builds two separate floors and their mesh, and Planner then puts an agent on it and
 * hands it to a Navigator, so Islands has to run first. The tests feed targets through Update, ask
 * CanMove or step through OnAnimatorMove, then read back the agent, the published direction,
 * wrongDirectionTimer and lastMoveBranch. The root motion test takes the full character from
 * WalkerRig instead, because it needs a Rigidbody to drive.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using TestSupport;

namespace Game.Tests.teammates.movement;

public class NavigatorTests : GameFixture
{
    /// <summary>
    /// Expects a mesh under the given point already. The agent gets one frame before Initiate takes
    /// the walker's transform.
    /// </summary>
    static Navigator Planner(Vector3 at)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        Runtime.Frames(1);
        var nav = new Navigator { agent = agent };
        nav.Initiate(go.transform);
        return nav;
    }

    /// <summary>
    /// The floors span x from -10 to -2 and from 2 to 10, with their tops at y = 0. The gap of 4
    /// leaves two meshes with no way between them.
    /// </summary>
    static void Islands()
    {
        Bodies.Block("West", new Vector3(-6, -0.1f, 0), new Vector3(8, 0.2f, 8));
        Bodies.Block("East", new Vector3(6, -0.1f, 0), new Vector3(8, 0.2f, 8));
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    [Fact]
    public void Initiation_leaves_the_agent_planning_only()
    {
        Islands();
        var nav = Planner(new Vector3(-8, 0, 0));
        Assert.False(nav.agent!.updatePosition);
        Assert.False(nav.agent.updateRotation);
        Assert.False(nav.agent.autoRepath);
        Assert.True(nav.agent.autoBraking);
        Assert.Equal(0.2f, nav.agent.stoppingDistance);
    }

    /// <summary>
    /// The steps lie on both sides of the 0.1 threshold: 0.05 keeps the earlier request, 0.2
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    public void A_target_that_moves_more_than_a_tenth_is_planned_for_again(float step, bool replans)
    {
        Islands();
        var nav = Planner(new Vector3(-8, 0, 0));
        var target = new Vector3(-4, 0, 2);
        nav.Update(target);
        Assert.True(nav.agent!.hasPath);
        Assert.Equal(target.X, nav.requestedDestination.X, 2);
        var first = nav.requestedDestination;

        nav.Update(target + new Vector3(0, 0, step));
        Assert.Equal(replans, Vector3.Distance(first, nav.requestedDestination) > 0.01f);
        // The published direction is either zero or of unit length, so callers can scale it by a
        // speed.
        Assert.True(nav.normalizedDeltaPosition.Length() is 0f or > 0.99f);
    }

    [Fact]
    public void Without_target_seeking_the_path_is_dropped_and_nothing_is_published()
    {
        Islands();
        var nav = Planner(new Vector3(-8, 0, 0));
        nav.Update(new Vector3(-4, 0, 2));
        Assert.True(nav.agent!.hasPath);
        // The target stays the same, so losing the path can come from this switch alone.
        nav.activeTargetSeeking = false;
        nav.Update(new Vector3(-4, 0, 2));
        Assert.False(nav.agent.hasPath);
        Assert.Equal(Vector3.Zero, nav.normalizedDeltaPosition);
    }

    [Fact]
    public void Two_warps_before_a_step_go_to_the_last_point_and_call_both_back_once()
    {
        Islands();
        var nav = Planner(new Vector3(-8, 0, 0));
        int a = 0, b = 0;
        // Warp only queues the move. The next OnAnimatorMove carries it out, which is why both
        // callbacks still count zero here.
        nav.Warp(new Vector3(-5, 0, 1), () => a++);
        nav.Warp(new Vector3(-4, 0, -2), () => b++);
        nav.OnAnimatorMove(Vector3.Zero);
        Assert.Equal("warp", nav.lastMoveBranch);
        Assert.Equal((1, 1), (a, b));
        Assert.True(Vector3.Distance(new Vector3(-4, 0, -2), nav.agent!.nextPosition) < 0.1f);

        // A second step shows that the queue was emptied: the counts stay at one and the ordinary
        // branch is taken again.
        nav.OnAnimatorMove(Vector3.Zero);
        Assert.Equal((1, 1), (a, b));
        Assert.StartsWith("noRootMotion(", nav.lastMoveBranch);
    }

    /// <summary>
    /// From x = -8, the point -3 is on the same floor, 6 is on the other floor with no path to it,
    /// and 40 has no mesh nearby.
    /// </summary>
    [Theory]
    [InlineData(-3f, true)]
    [InlineData(6f, false)]
    [InlineData(40f, false)]
    public void Moving_needs_a_mesh_point_near_the_target_joined_to_the_agent(float x, bool can)
    {
        Islands();
        var nav = Planner(new Vector3(-8, 0, 0));
        Assert.Equal(can, nav.CanMove(new Vector3(x, 0, 0)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    public void A_body_moving_against_the_plan_for_half_a_second_checks_the_plan_and_keeps_one_that_still_agrees(float sideways)
    {
        Islands();
        var nav = Planner(new Vector3(-9, 0, -2));
        var target = new Vector3(-3, 0, -2);
        var walker = nav.agent!.transform;
        float highest = 0f;
        int checks = 0;
        Vector3 planned = default;
        // The plan runs along x at z = -2. A sideways push of 0.03 over 60 frames adds up to 1.8,
        // so the walker ends near z = -0.2, still on the west floor.
        for (int i = 0; i < 60; i++)
        {
            float before = nav.wrongDirectionTimer;
            nav.Update(target);
            if (i == 0) planned = nav.requestedDestination;
            // A timer that was above 0.45 before Update and is zero after it marks one check of
            // the plan.
            if (before > 0.45f && nav.wrongDirectionTimer == 0f) checks++;
            highest = MathF.Max(highest, nav.wrongDirectionTimer);
            // Standing still or pushed sideways across the way the plan goes.
            walker.position += new Vector3(0, 0, sideways);
            // The agent does not move the body or follow it by itself, so its position is set by
            // hand to match.
            nav.agent.nextPosition = walker.position;
            Runtime.Frame();
        }
        Assert.True(highest > 0.45f, $"timer reached {highest}");
        Assert.True(checks >= 1);
        Assert.Equal(planned, nav.requestedDestination);
    }

    /// <summary>
    /// The branch names are compared letter by letter, so changing the text in Navigator breaks
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData("plain", "rootMotion(без пути)", true)]
    [InlineData("disabled", "rootMotion(disabled)", false)]
    [InlineData("kinematic", "rootMotion(kinematic)", false)]
    [InlineData("idle", "noRootMotion(onNavmesh=True onGround=True hasPath=False wantsToMove=False)", false)]
    public void A_root_motion_step_drives_the_body_only_when_it_may_and_puts_the_agent_back_on_it(string setup, string branch, bool drives)
    {
        WalkerRig.FlatFloor();
        var walker = WalkerRig.Walker(Vector3.Zero);
        // With the component switched off, the direct call below is what steps the navigator.
        walker.enabled = false;
        var nav = walker.navigator;
        var body = nav.rb!;
        walker.state.move = setup == "idle" ? Vector3.Zero : new Vector3(0, 0, 0.5f);
        if (setup == "disabled") nav.disable = true;
        if (setup == "kinematic") body.isKinematic = true;
        // Puts the body about 0.36 away from the agent, so the last assertion passes only if the
        // step brings the agent back to within 0.05.
        body.position = new Vector3(0.3f, 0, 0.2f);
        nav.OnAnimatorMove(new Vector3(0, 0, 0.02f));
        Assert.Equal(branch, nav.lastMoveBranch);
        // Root motion becomes speed by dividing the step by the frame time; in the undriven cases
        // the body must not have that speed.
        Assert.Equal(drives, MathF.Abs(body.velocity.Z - 0.02f / Time.deltaTime) < 1e-3f);
        Assert.InRange(Vector3.Distance(nav.agent!.nextPosition, body.position), 0f, 0.05f);
    }
}
