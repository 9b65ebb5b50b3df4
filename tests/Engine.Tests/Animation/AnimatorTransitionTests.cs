/*
 * Checks when an animator leaves a state and how the pose moves during a cross fade. Tests about
 * the choice of state use States, which gives every controller the same five parameters, and read
 * the result through Current. Tests about blending build their own clips with constant angles, so
 * the arm's angle shows how far a fade has got. Conditions are evaluated as the animator steps, so
 * each test sets parameters or asks for a fade first and then runs frames.
 */
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class AnimatorTransitionTests : EngineFixture
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Each name becomes a looping 1 s state that holds the arm at ten times its index: 0, 10, 20
    /// degrees. The first name is the state the tests start in.
    /// </summary>
    static AnimatorControllerAsset States(params string[] names)
    {
        var asset = Controller(names.Select((n, i) => Turn(n, "Arm", i * 10f, i * 10f)).ToArray());
        asset.AddParameter("Speed", AnimatorControllerParameterType.Float);
        asset.AddParameter("Mode", AnimatorControllerParameterType.Int);
        asset.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        asset.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        // True by default, so an IfNot condition on it does not hold until a test clears it.
        asset.AddParameter("Grounded", AnimatorControllerParameterType.Bool).defaultBool = true;
        return asset;
    }

    static AnimatorStateDefinition State(AnimatorControllerAsset asset, string name) => asset.layers[0].FindState(name)!;

    /// <summary>
    /// During a cross fade this is still the state being left; the new one takes its place when the
    /// fade ends.
    /// </summary>
    static string Current(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// Each row gives parameter, condition mode, threshold, the change to make and whether the
    /// transition follows. The pair at 0.5 shows that Greater is strict: 0.6 passes and 0.5 itself
    /// does not. The last row shows that a trigger reset before the next step counts as never set.
    /// </summary>
    public static TheoryData<string, AnimatorConditionMode, float, Action<Animator>, bool> Conditions => new()
    {
        { "Speed", AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("Speed", 0.6f), true },
        { "Speed", AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("Speed", 0.5f), false },
        { "Speed", AnimatorConditionMode.Less, -0.5f, a => a.SetFloat("Speed", -1f), true },
        { "Mode", AnimatorConditionMode.Equals, 2f, a => a.SetInteger("Mode", 2), true },
        { "Mode", AnimatorConditionMode.Equals, 2f, a => a.SetInteger("Mode", 3), false },
        { "Mode", AnimatorConditionMode.NotEqual, 0f, a => a.SetInteger("Mode", 3), true },
        { "Mode", AnimatorConditionMode.Greater, 2f, a => a.SetInteger("Mode", 3), true },
        { "Moving", AnimatorConditionMode.If, 0f, a => a.SetBool("Moving", true), true },
        { "Grounded", AnimatorConditionMode.IfNot, 0f, a => a.SetBool("Grounded", false), true },
        { "Grounded", AnimatorConditionMode.IfNot, 0f, a => a.SetBool("Grounded", true), false },
        { "Go", AnimatorConditionMode.If, 0f, a => a.SetTrigger("Go"), true },
        { "Go", AnimatorConditionMode.If, 0f, a => { a.SetTrigger("Go"); a.ResetTrigger("Go"); }, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_is_taken_when_its_condition_holds(string parameter, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool taken)
    {
        var asset = States("Idle", "Walk");
        // A duration of 0 switches within one step, so a single frame after the change is enough
        // to see Walk.
        State(asset, "Idle").AddTransition("Walk", 0f, new AnimatorCondition(parameter, mode, threshold));
        var animator = Animate(Body(), asset);
        // Two frames with untouched parameters show that the condition does not already hold by
        // default, so a later switch comes from the change alone.
        Runtime.Frames(2);
        Assert.Equal("Idle", Current(animator));

        set(animator);
        Runtime.Frame();

        Assert.Equal(taken ? "Walk" : "Idle", Current(animator));
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var asset = States("A", "B", "C");
        var cond = new AnimatorCondition("Go", AnimatorConditionMode.If);
        State(asset, "A").AddTransition("B", 0f, cond);
        // B waits on the same trigger as A; if it were not used up by the first transition, the
        // extra frames would carry the animator on to C.
        State(asset, "B").AddTransition("C", 0f, cond);
        var animator = Animate(Body(), asset);
        Runtime.Frame();

        animator.SetTrigger("Go");
        Runtime.Frames(3);

        Assert.Equal("B", Current(animator));
        // A trigger can be read like a bool, and false here shows that it was consumed.
        Assert.False(animator.GetBool("Go"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_point_and_a_looping_state_reaches_a_fraction_every_loop()
    {
        var asset = States("Jump", "Idle");
        // The rig's clip loops by default, so the state itself is set to play once.
        State(asset, "Jump").loop = false;
        State(asset, "Jump").AddTransition("Idle", 0f).hasExitTime = true;
        State(asset, "Jump").transitions[0].exitTime = 0.9f;
        var animator = Animate(Body(), asset);

        Runtime.Frames(53); // 0.883 s into a 1 s state
        Assert.Equal("Jump", Current(animator));
        // 55 frames are 0.917 s, just past the exit point at 0.9.
        Runtime.Frames(2);
        Assert.Equal("Idle", Current(animator));

        // Looping with exit time 0.5 and a bool: the bool set late is honoured at the next loop's half.
        var loopAsset = States("Walk", "Stop");
        var t = State(loopAsset, "Walk").AddTransition("Stop", 0f, new AnimatorCondition("Moving", AnimatorConditionMode.IfNot));
        t.hasExitTime = true;
        t.exitTime = 0.5f;
        var walker = Animate(Body("Walker"), loopAsset);
        // Set before the first frame, because the IfNot condition would otherwise hold when the
        // first loop reaches its half.
        walker.SetBool("Moving", true);
        Runtime.Frames(40); // past 0.5
        walker.SetBool("Moving", false);
        Runtime.Frames(40); // 80 frames = 1.33 loops: the half of loop 2 is not reached yet
        Assert.Equal("Walk", Current(walker));
        // 92 frames are 1.533 loops, past the second half-way point at 1.5, which frame 90
        // reaches.
        Runtime.Frames(12);
        Assert.Equal("Stop", Current(walker));
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_own_destination()
    {
        var asset = States("Idle", "Walk", "Hurt");
        State(asset, "Idle").AddTransition("Walk", 0f, new AnimatorCondition("Moving", AnimatorConditionMode.If));
        asset.layers[0].AddAnyStateTransition("Hurt", 0f, new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 5f));
        var animator = Animate(Body(), asset);
        animator.SetBool("Moving", true);
        Runtime.Frames(2);
        Assert.Equal("Walk", Current(animator));

        animator.SetFloat("Speed", 10f);
        Runtime.Frame();
        Assert.Equal("Hurt", Current(animator));
        float t = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // Speed stays above 5, so the condition holds on each of these frames; restarting Hurt
        // each time would keep its time from growing beyond t.
        Runtime.Frames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > t, "the any-state transition kept restarting Hurt");
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_by_its_progress_then_ends_in_the_new_state()
    {
        var asset = Controller(Turn("Low", "Arm", 0f, 0f), Turn("High", "Arm", 90f, 90f));
        asset.AddParameter("Up", AnimatorControllerParameterType.Bool);
        asset.layers[0].FindState("Low")!.AddTransition("High", 0.5f, new AnimatorCondition("Up", AnimatorConditionMode.If));
        var body = Body();
        var animator = Animate(body, asset);
        Runtime.Frame();
        animator.SetBool("Up", true);

        Runtime.Frame(); // transition begins; nothing has elapsed yet
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("High"));
        Runtime.Frames(15); // 0.25 s of 0.5 s
        Assert.Equal(45f, AngleX(Bone(body, "Arm")), 0.5f);
        Assert.Equal("Low", Current(animator));

        // 15 + 16 = 31 frames, one more than the 0.5 s fade needs, so rounding cannot leave it
        // unfinished.
        Runtime.Frames(16);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("High", Current(animator));
        // With no transition running the next-state info is empty, and its null name is how a
        // caller can tell.
        Assert.Null(animator.GetNextAnimatorStateInfo(0).name);
        Assert.Equal(90f, AngleX(Bone(body, "Arm")), 2);
    }

    [Fact]
    public void An_interrupted_cross_fade_starts_the_new_one_from_the_pose_it_had_reached()
    {
        var asset = Controller(Turn("A", "Arm", 0f, 0f), Turn("B", "Arm", 90f, 90f), Turn("C", "Arm", -90f, -90f));
        var body = Body();
        var animator = Animate(body, asset);
        Runtime.Frame();
        animator.CrossFadeInFixedTime("B", 1f, 0);
        Runtime.Frames(30); // half-way to B: 45 degrees
        Assert.Equal(45f, AngleX(Bone(body, "Arm")), 0.5f);

        // The fade to B is only half done, so the new fade must start from the mixed pose, which
        // belongs to neither A nor B.
        animator.CrossFadeInFixedTime("C", 1f, 0);
        Runtime.Frame();
        // Right after the interruption the arm is still about where it was, not back at A or at B.
        Assert.InRange(AngleX(Bone(body, "Arm")), 40f, 45f);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("C"));
        // B, the target of the broken-off fade, now counts as the current state although its full
        // pose was never reached.
        Assert.Equal("B", Current(animator));
        // With the frame above this makes 30 of 60: 45 + 0.5 * (-90 - 45) = -22.5. A start from
        // B's 90 degrees would give 0, and one from A's 0 would give -45.
        Runtime.Frames(29); // half-way from the frozen 45 degrees to C's -90
        Assert.Equal(-22.5f, AngleX(Bone(body, "Arm")), 0.5f);
        // 61 frames in all take the 1 s fade past its end.
        Runtime.Frames(31);
        Assert.Equal("C", Current(animator));
    }
}
