/*
 * Checks that LookAtIK turns the head toward a point, by weight and up to a limit. The point is
 * given by SetLookAtPosition, by a target transform, or from inside the Animator's IK callback.
 * After the frames have run, AngleTo measures how far the head's forward axis still is from the
 * point. Most checks allow a single frame, so the turn has to be immediate and not smoothed over
 * time.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;

namespace Engine.Tests.Animation.IK;

public class LookAtIKTests : EngineFixture
{
    static float AngleTo(Transform head, Vector3 point)
    {
        // The point must not coincide with the head, since a zero vector cannot be normalised.
        var to = Vector3.Normalize(point - head.position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp. A dot of 0.5 gives 60 degrees.
        return MathF.Acos(System.Math.Clamp(Vector3.Dot(head.forward, to), -1f, 1f)) * 180f / MathF.PI;
    }

    // Target bearing from straight ahead (degrees), weight, expected angle left between the head's facing and the target.
    [Theory]
    [InlineData(40f, 1f, 0f)]
    [InlineData(40f, 0.5f, 20f)]
    [InlineData(40f, 0f, 40f)]
    [InlineData(150f, 1f, 75f)] // behind: only as far as the limit
    public void The_head_turns_toward_the_point_by_the_weight_within_the_limit(float bearing, float weight, float expectedLeft)
    {
        var body = HumanoidBuilder.Build("Body", HumanoidPalette.Teammate(1));
        var look = body.AddComponent<LookAtIK>();
        var head = body.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.Head)!;
        // The point lies 3 m from the head at the given bearing, level with it, so the angle left
        // is bearing times (1 - weight): 40 at half weight leaves 20. At 150 the limit leaves 75.
        var point = head.position + Vector3.Transform(new Vector3(0f, 0f, 3f), QuaternionUtil.Euler(0f, bearing, 0f));
        look.SetLookAtPosition(point);
        look.SetLookAtWeight(weight);

        Runtime.Frames(3);

        Assert.Equal(expectedLeft, AngleTo(head, point), 1.5f);
        var chest = body.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.Chest)!;
        // At weight 0 the chest must not be asked to turn, so the check is skipped there.
        if (weight > 0f) Assert.True(QuaternionUtil.Angle(Quaternion.Identity, chest.rotation) > 1f, "the chest takes a share");
    }

    [Fact]
    public void A_look_target_object_is_followed_as_it_moves()
    {
        var body = HumanoidBuilder.Build("Body", HumanoidPalette.Teammate(1));
        var look = body.AddComponent<LookAtIK>();
        var head = body.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.Head)!;
        var target = new GameObject("Target").transform;
        look.target = target;
        look.weight = 1f;
        // The points swing from one side to the other and then up, with one frame for each, so a
        // head that lagged behind would miss by more than a degree.
        foreach (var p in new[] { new Vector3(1f, 1.7f, 2f), new Vector3(-1.5f, 1.2f, 2f), new Vector3(0f, 2.5f, 1.5f) })
        {
            target.position = p;
            Runtime.Frames(1);
            Assert.True(AngleTo(head, p) < 1f, $"head off {p} by {AngleTo(head, p)}");
        }
    }

    /// <summary>
    /// Sets the look values from the IK callback alone, as game code would, and counts the calls.
    /// </summary>
    sealed class HeadLook : Behaviour, IAnimatorIKHandler
    {
        public Vector3 point;
        public int calls;

        public void OnAnimatorIK(int layerIndex)
        {
            calls++;
            // Looked up on the same object, so a LookAtIK must be there before the first IK pass.
            var look = GetComponent<LookAtIK>()!;
            look.SetLookAtPosition(point);
            look.SetLookAtWeight(1f);
        }
    }

    [Fact]
    public void Set_in_the_animators_IK_pass_it_turns_the_head_the_same_frame()
    {
        var body = HumanoidBuilder.Build("Body", HumanoidPalette.Teammate(1));
        body.AddComponent<Animator>().runtimeAnimatorController = AnimationContent.LoadController("Character"); // its base layer has an IK pass
        body.AddComponent<LookAtIK>();
        var handler = body.AddComponent<HeadLook>();
        var head = body.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.Head)!;
        handler.point = head.position + new Vector3(-1.5f, 0.4f, 2f);

        // The callback runs during this frame's animation, so LookAtIK has to apply its values
        // later in the same frame; applied earlier, the head would still face forward.
        Runtime.Frames(1);

        // Checked first, so a callback that never ran is told apart from a head that did not turn.
        Assert.True(handler.calls > 0);
        Assert.True(AngleTo(head, handler.point) < 1f, $"head off by {AngleTo(head, handler.point)}");
    }
}
