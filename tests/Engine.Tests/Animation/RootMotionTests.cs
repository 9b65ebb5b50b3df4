/*
 * Checks what happens to the motion a clip gives to the root of a body. The same Stride clip is
 * played with the motion applied, with it only reported, and with a component that handles it in
 * place of the animator. Frames run at 60 per second, so distances and angles follow from the
 * frame count. A last test covers the IK callback, which comes per layer once the pose is set.
 */
using System.Numerics;
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class RootMotionTests : EngineFixture
{
    // One metre forward and a quarter turn per one-second loop.
    static AnimationClip Stride()
    {
        // The leg curve stays at zero, so the movement in this clip comes from the two root
        // curves, which are bound to the empty path.
        var clip = Turn("Stride", "Leg", 0f, 0f);
        clip.SetCurve("", ClipProperty.RootPositionZ, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("", ClipProperty.RootRotationY, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        return clip;
    }

    sealed class Mover : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 travelled;
        public int calls;
        public void OnAnimatorMove()
        {
            calls++;
            // Summing the deltas gives the distance the body would have covered, while its
            // transform is left alone.
            travelled += GetComponent<Animator>()!.deltaPosition;
        }
    }

    [Fact]
    public void Applied_root_motion_moves_the_object_across_loop_wraps()
    {
        var body = Body();
        var animator = Animate(body, Controller(Stride()));
        animator.applyRootMotion = true;
        // The clip moves along its own Z, so with this start the object must travel toward +X.
        // That shows the delta is turned by the object's rotation.
        body.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f); // facing +X

        Runtime.Frames(30);
        Assert.True(body.transform.position.X > 0.3f && MathF.Abs(body.transform.position.Z) < body.transform.position.X,
            $"moved to {body.transform.position}");
        Runtime.Frames(90); // two loops in all: two quarter turns
        // The start of 90 degrees plus two loops of 90 each gives 270. A wrap that threw the turn
        // away or played it backwards would miss this.
        Assert.Equal(270f, QuaternionUtil.ToEuler(body.transform.rotation).Y, 0.5f);
        Assert.Equal(90f / 60f, QuaternionUtil.Angle(Quaternion.Identity, animator.deltaRotation), 0.01f);
    }

    [Fact]
    public void Without_application_the_delta_is_reported_and_the_object_stays()
    {
        var body = Body();
        var animator = Animate(body, Controller(Stride()));

        Runtime.Frames(30);

        Assert.Equal(Vector3.Zero, body.transform.position);
        // One metre in 60 frames is 1/60 m a frame, and the delta is filled in although nothing is
        // moved.
        Assert.Equal(1f / 60f, animator.deltaPosition.Z, 4);
    }

    [Fact]
    public void A_component_that_handles_root_motion_gets_the_delta_and_the_animator_does_not_move_the_object()
    {
        var body = Body();
        var mover = body.AddComponent<Mover>();
        var animator = Animate(body, Controller(Stride()));
        animator.applyRootMotion = true;

        Runtime.Frames(120); // two loops, two metres

        Assert.Equal(120, mover.calls);
        Assert.Equal(Vector3.Zero, body.transform.position);
        // One loop covers one metre at most, so a sum above that needs motion from both loops.
        Assert.True(mover.travelled.Length() > 1f, $"travelled {mover.travelled}");
    }

    sealed class IKListener : Behaviour, IAnimatorIKHandler
    {
        public readonly List<(int layer, float armAngle)> calls = new();
        /// <summary>
        /// The arm angle is taken at the moment of the call, so it tells whether the pose was
        /// already written.
        /// </summary>
        public void OnAnimatorIK(int layerIndex) => calls.Add((layerIndex, AngleX(transform.Find("Arm")!)));
    }

    [Fact]
    public void Layers_with_the_ik_pass_call_back_after_the_pose_with_their_index()
    {
        var body = Body();
        var listener = body.AddComponent<IKListener>();
        var asset = Controller(Turn("Reach", "Arm", 40f, 40f));
        asset.layers[0].ikPass = true;
        // Layer 1 leaves the IK pass off, so the expected indices jump from 0 to 2.
        asset.AddLayer("Hands", 0f).AddState("None");
        var ik = asset.AddLayer("Look", 1f);
        ik.ikPass = true;
        ik.AddState("None");
        Animate(body, asset);

        Runtime.Frame();

        Assert.Equal(new[] { (0, 40f), (2, 40f) }, listener.calls.Select(c => (c.layer, MathF.Round(c.armAngle))));
    }
}
