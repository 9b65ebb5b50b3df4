/*
 * Stands a humanoid ragdoll beside its target skeleton in a physics world and checks how the limbs
 * follow the target, let go of it and return to it. Each muscle ties one limb's rigid body to one
 * target bone, so many checks measure the distance between the two. The falling and pushing tests
 * share a path: Floor, Standing, some steps to settle, then a change of state or pin weight, and
 * more steps before measuring.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;
using Engine.Tests.Physics;
using static Engine.Tests.Ragdolls.RagdollRig;

namespace Engine.Tests.Ragdolls;

public class ActiveRagdollTests : PhysicsFixture
{
    /// <summary>
    /// Turns seconds into a number of 0.02 s steps: 3 s gives 150. The result is a float, so
    /// callers cast it to int for Steps.
    /// </summary>
    static float Seconds(float s) => s / 0.02f;

    [Fact]
    public void Killed_it_falls_limp_once_and_resurrected_it_stands_again_where_it_lay()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        int deaths = 0;
        ragdoll.onDeath += () => deaths++;
        var head = Limb(ragdoll, HumanoidBones.Head);
        var hips = Limb(ragdoll, HumanoidBones.Hips);
        Steps(50);
        Assert.True(head.position.Y > 1.45f, $"standing head at {head.position}");

        ragdoll.Kill();
        ragdoll.state = RagdollState.Dead; // already dead: no second event
        Assert.Equal(RagdollState.Dead, ragdoll.state);
        // Read before another step runs: death lets go of the target at once, not over time.
        Assert.Equal(0f, ragdoll.currentPinWeight);
        Steps((int)Seconds(3f));
        Assert.Equal(1, deaths);
        Assert.True(head.position.Y < 0.7f, $"dead head at {head.position}");

        // Noted before Resurrect, which moves the target to this place.
        var lying = hips.position;
        ragdoll.Resurrect();
        var targetHips = TargetBone(ragdoll, HumanoidBones.Hips).position;
        // Height is left out, because the target's hips stand while the body's hips lie on the
        // floor; the two need to agree on the ground plane alone.
        Assert.True(Vector3.Distance(new Vector3(targetHips.X, 0f, targetHips.Z), new Vector3(lying.X, 0f, lying.Z)) < 0.05f, "the target moved to where the body lies");
        Assert.True(ragdoll.isGettingUp);
        // Getting up takes many steps, so the flag and the head height are read again 200 steps
        // later.
        Steps((int)Seconds(4f));
        Assert.False(ragdoll.isGettingUp);
        Assert.Equal(RagdollState.Alive, ragdoll.state);
        Assert.True(head.position.Y > 1.4f, $"head after getting up at {head.position}");
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Kinematic_limbs_follow_the_animated_target_exactly()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        var animator = ragdoll.targetAnimator!;
        // The target has to be moving: with a still one, limbs that never followed would pass as
        // well.
        animator.SetFloat("Speed", 1.4f);
        animator.Play("Walk", 0, 0f);
        ragdoll.mode = RagdollMode.Kinematic;

        for (int frame = 0; frame < 20; frame++)
        {
            Steps(1);
            foreach (var m in ragdoll.Muscles)
            {
                Assert.True(m.rigidbody.isKinematic);
                Assert.True(Vector3.Distance(m.rigidbody.transform.position, m.target!.position) < 1e-4f, $"{m.name} off its bone");
                Assert.True(QuaternionUtil.Angle(m.rigidbody.transform.rotation, m.target.rotation) < 0.1f, $"{m.name} turned off its bone");
            }
        }
        // Kinematic mode keeps the colliders on, unlike Disabled mode, which turns them off.
        Assert.True(ragdoll.Muscles[0].limb.collider.enabled, "kinematic limbs still push things");
    }

    [Fact]
    public void Disabled_it_simulates_nothing_and_draws_the_limbs_on_the_animated_bones()
    {
        var ragdoll = Standing(new Vector3(0f, 3f, 0f)); // in the air, with no floor: a simulated body would fall
        ragdoll.targetAnimator!.Play("Wave", 0, 0f);
        ragdoll.mode = RagdollMode.Disabled;

        // 60 steps are 1.2 s, time enough for a falling body to drop far below the height checked
        // at the end.
        Steps(60);

        foreach (var m in ragdoll.Muscles)
        {
            Assert.False(m.limb.collider.enabled);
            Assert.True(Vector3.Distance(m.rigidbody.transform.position, m.target!.position) < 1e-4f, $"{m.name} off its bone");
        }
        Assert.True(Limb(ragdoll, HumanoidBones.Hips).transform.position.Y > 3.5f, "did not fall");

        ragdoll.mode = RagdollMode.Active;
        // With the pins on, the limbs would be held to a target that hangs in the air, so the
        // weight goes to zero to let the body fall.
        ragdoll.pinWeight = 0f;
        Steps(50);
        Assert.True(Limb(ragdoll, HumanoidBones.Hips).position.Y < 2.5f, "simulated again and unpinned, it falls with nothing under it");
    }

    [Fact]
    public void Teleport_moves_body_and_target_together_keeping_the_pose_and_clearing_velocities()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        Steps(20);
        ragdoll.Kill();
        Steps(20); // falling: every limb moving
        var hips = Limb(ragdoll, HumanoidBones.Hips);
        var offsets = new Dictionary<string, Vector3>();
        // Each limb's place relative to the hips is noted before the move, so that the pose can be
        // compared after it.
        foreach (var m in ragdoll.Muscles) offsets[m.name] = m.rigidbody.position - hips.position;
        var turn = QuaternionUtil.Euler(0f, 90f, 0f);
        var hipsFromRoot = hips.position - ragdoll.targetRoot!.position;

        ragdoll.Teleport(new Vector3(5f, 0f, 5f), turn);

        Assert.Equal(new Vector3(5f, 0f, 5f), ragdoll.targetRoot.position);
        // Body and target move as one rigid piece: the old offset from the target's root is turned
        // and added to the new root position. With this turn an offset of (1, 0, 0) becomes (0, 0,
        // -1).
        Assert.True(Vector3.Distance(hips.position, new Vector3(5f, 0f, 5f) + Vector3.Transform(hipsFromRoot, turn)) < 1e-3f);
        foreach (var m in ragdoll.Muscles)
        {
            Assert.True(Vector3.Distance(m.rigidbody.position - hips.position, Vector3.Transform(offsets[m.name], turn)) < 1e-3f, $"{m.name} moved in the pose");
            Assert.Equal(Vector3.Zero, m.rigidbody.velocity);
            Assert.Equal(Vector3.Zero, m.rigidbody.angularVelocity);
        }
    }

    [Fact]
    public void A_muscle_reset_puts_its_limb_back_on_the_target_at_rest()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        Steps(10);
        ragdoll.Kill();
        Steps(15);
        var hand = ragdoll.Muscles[^1]; // a foot: last limb
        // Lowered so that Reset has a multiplier to restore to 1; the fall above has already moved
        // the limb off its bone.
        hand.pinWeightMultiplier = 0.2f;
        hand.Reset();
        Assert.Equal(1f, hand.pinWeightMultiplier);
        // No step runs between Reset and this check, so the limb has to be moved by the call
        // itself.
        Assert.True(Vector3.Distance(hand.rigidbody.position, hand.target!.position) < 1e-4f);
        Assert.Equal(Vector3.Zero, hand.rigidbody.velocity);
    }

    [Fact]
    public void Losing_balance_is_reported_once_per_stray()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        int lost = 0;
        ragdoll.onLoseBalance += () => lost++;
        Steps(20);
        Assert.Equal(0, lost);

        ragdoll.pinWeight = 0.05f;
        // VelocityChange ignores mass, so each limb gains the same sideways speed and the body
        // strays as a whole, with pins too weak to hold it.
        foreach (var body in ragdoll.limbBodies) body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        Steps((int)Seconds(2f));
        // The body strays for many steps but is reported once: the event marks the loss, not each
        // step spent off balance.
        Assert.Equal(1, lost);

        // Back on its feet and pushed over again: a second report.
        ragdoll.Teleport(ragdoll.targetRoot!.position, ragdoll.targetRoot.rotation);
        // Teleport keeps the pose the body has, which is a fallen one here, so each limb is also
        // put back on its target bone.
        foreach (var m in ragdoll.Muscles) m.MoveToTarget();
        ragdoll.pinWeight = 1f;
        // Steps at full pin weight let it stand in balance again, so that the next push counts as
        // a new stray.
        Steps(20);
        ragdoll.pinWeight = 0.05f;
        foreach (var body in ragdoll.limbBodies) body.AddForce(new Vector3(-4f, 0f, 0f), ForceMode.VelocityChange);
        Steps((int)Seconds(2f));
        Assert.Equal(2, lost);

        ragdoll.Kill();
        Steps(50);
        Assert.Equal(2, lost); // the dead do not lose balance
    }

    [Fact]
    public void The_lower_the_pin_weight_the_further_a_pushed_hand_strays()
    {
        // Repeats the same push in a fresh world at the given pin weight, so the three results can
        // be compared. It returns the largest distance over 30 steps rather than the last one,
        // since a pinned limb is drawn back after the push.
        float Stray(float pin)
        {
            Restart();
            Floor();
            var ragdoll = Standing(Vector3.Zero);
            ragdoll.pinWeight = pin;
            Steps(20);
            var hand = Limb(ragdoll, HumanoidBones.RightLowerArm);
            hand.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
            float most = 0f;
            for (int i = 0; i < 30; i++)
            {
                Steps(1);
                most = MathF.Max(most, Vector3.Distance(hand.position, TargetBone(ragdoll, HumanoidBones.RightLowerArm).position));
            }
            return most;
        }

        float firm = Stray(1f), half = Stray(0.5f), loose = Stray(0.1f);
        Assert.True(firm < half && half < loose, $"strays: pin 1 {firm:F3}, 0.5 {half:F3}, 0.1 {loose:F3}");
        // The order alone would also hold if all three strays were large, so the firm one gets a
        // limit of its own.
        Assert.True(firm < 0.15f, $"a fully pinned limb strays {firm:F3}");
    }

    [Fact]
    public void Standing_still_on_flat_ground_it_stays_still()
    {
        Floor();
        // The target is not animated, so any movement found later comes from the simulation
        // itself.
        var ragdoll = Standing(Vector3.Zero, animated: false);
        Steps((int)Seconds(5f));
        // Positions are noted after 5 s of settling; the 40 s that follow are 2000 steps, enough
        // for a slow creep to add up and show.
        var start = new Vector3[ragdoll.limbBodies.Count];
        for (int i = 0; i < start.Length; i++) start[i] = ragdoll.limbBodies[i].position;

        Steps((int)Seconds(40f));

        for (int i = 0; i < start.Length; i++)
        {
            var body = ragdoll.limbBodies[i];
            Assert.True(Vector3.Distance(body.position, start[i]) < 0.01f, $"{body.name} drifted from {start[i]} to {body.position}");
            Assert.True(body.velocity.Length() < 0.02f, $"{body.name} still moving at {body.velocity}");
        }
    }

    [Fact]
    public void A_frame_longer_than_the_cap_keeps_the_limbs_together()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        Steps(20);
        ragdoll.Kill();
        // One frame now lasts 75 times the usual 0.02 s. The frame time is set back before the
        // last five steps, which run at the normal rate.
        Clock.FrameSeconds = 1.5;
        Steps(3);
        Clock.FrameSeconds = 0.02;
        Steps(5);
        foreach (var m in ragdoll.Muscles)
        {
            // A limb without a joint, such as the hips, has no parent to come apart from.
            if (m.joint is not { } joint) continue;
            var parent = joint.connectedBody!;
            // The joint's two anchors, one on each body, are taken to world space. They coincide
            // while the joint holds, so their distance is the gap between the limbs.
            var here = m.rigidbody.transform.TransformPoint(joint.anchor);
            var there = parent.transform.TransformPoint(joint.connectedAnchor);
            Assert.True(Vector3.Distance(here, there) < 0.05f, $"{m.name} came apart by {Vector3.Distance(here, there):F3}");
        }
    }

    /// <summary>
    /// Counts the calls of the ragdoll's step hook; being added to the ragdoll's own object is what
    /// connects it.
    /// </summary>
    sealed class StepCounter : RagdollBehaviour
    {
        public int steps;
        protected internal override void OnRagdollStep() => steps++;
    }

    [Fact]
    public void Attached_behaviours_hear_every_ragdoll_step_and_configurations_set_its_strengths()
    {
        var ragdoll = Standing(Vector3.Zero);
        var counter = ragdoll.gameObject.AddComponent<StepCounter>();
        Steps(7);
        Assert.Equal(7, counter.steps);
        Assert.Same(ragdoll, counter.ragdoll);

        var sleep = RagdollConfiguration.Load("Sleep")!;
        var standard = RagdollConfiguration.Load("Default")!;
        Assert.True(sleep.pinWeight < standard.pinWeight, "sleeping holds the pose more loosely");
        ragdoll.ApplyConfiguration(sleep);
        Assert.Equal(sleep.pinWeight, ragdoll.pinWeight);
        Assert.Equal(sleep.muscleWeight, ragdoll.muscleWeight);
        ragdoll.ApplyConfiguration(standard);
        Assert.Equal(standard.muscleDamper, ragdoll.muscleDamper);
    }

    [Fact]
    public void A_new_target_animator_rebinds_the_limbs_to_its_bones()
    {
        var ragdoll = Standing(Vector3.Zero);
        var other = HumanoidBuilder.Build("Other Target", HumanoidPalette.LabCoat);
        other.transform.position = new Vector3(3f, 0f, 0f);
        var animator = other.AddComponent<Animator>();

        ragdoll.targetAnimator = animator;

        Assert.Same(other.transform, ragdoll.targetRoot);
        // Setting the animator has to change the root and each muscle's bone together; a muscle
        // left on an old bone would pull its limb back to the first skeleton.
        foreach (var m in ragdoll.Muscles) Assert.True(m.target!.IsChildOf(other.transform), m.name);
    }

    [Fact]
    public void Knees_and_elbows_only_bend_the_natural_way_in_a_fall()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        Steps(20);
        // The push comes before Kill, while the body still stands.
        Limb(ragdoll, HumanoidBones.Hips).AddForce(new Vector3(0f, 0f, -2f), ForceMode.VelocityChange); // sat down backwards
        ragdoll.Kill();
        Steps(150);

        // Where the lower bone points, in the upper bone's frame: a knee folds backward (-Z), an elbow forward (+Z).
        float Fold(string upper, string lower)
        {
            // The lower bone points along its own -Y. That direction goes to world space and then
            // into the upper bone's frame, where Z tells the fold: 0 for a straight limb, -1 for a
            // right angle backward, +1 for one forward.
            var down = Vector3.Transform(-Vector3.UnitY, Limb(ragdoll, lower).rotation);
            return Vector3.Transform(down, Quaternion.Inverse(Limb(ragdoll, upper).rotation)).Z;
        }
        // The 0.05 leaves about 3 degrees of give past straight, since a joint limit may yield a
        // little in a simulation.
        Assert.True(Fold(HumanoidBones.LeftUpperLeg, HumanoidBones.LeftLowerLeg) < 0.05f, "left knee bent forward");
        Assert.True(Fold(HumanoidBones.RightUpperLeg, HumanoidBones.RightLowerLeg) < 0.05f, "right knee bent forward");
        Assert.True(Fold(HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm) > -0.05f, "left elbow bent backward");
        Assert.True(Fold(HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm) > -0.05f, "right elbow bent backward");
    }
}
