/*
 * Checks when a character turns its head to the player, how long it keeps looking, when it says
 * its clip and how it lets go. Looker builds the character and a movable eye, and Place puts the
 * eye at a distance and angle. Most tests call Look with a fixed time step and not through engine
 * frames, so durations can be counted in calls. The last test also calls OnAnimatorIK, which
 * brings the weight to the animator, and ends with real frames to see the component removed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Tests.teammates.body;

public class LookAtTargetTests : GameFixture
{
    const float Dt = 1f / 60f;

    /// <summary>A character facing +z with its head at 1.6 m, and the player's eye as its target.</summary>
    static (LookAtTarget look, Transform eye) Looker()
    {
        var go = new GameObject("Model");
        var head = new GameObject("Head").transform;
        head.SetParent(go.transform, false);
        head.localPosition = new Vector3(0, 1.6f, 0);
        var look = go.AddComponent<LookAtTarget>();
        look.anim = go.AddComponent<Animator>();
        look.headBone = head;
        look.clip = Engine.Audio.AudioClip.FromSamples("Hello", new float[64], 1, 22050);
        var eye = new GameObject("Eye").transform;
        look.target = eye;
        return (look, eye);
    }

    /// <summary>
    /// The angle is measured from +z, the way the character faces, towards +x: 5 m at 90 degrees
    /// gives x = 5, z = 0. The eye stays at head height, so the distance is purely horizontal.
    /// </summary>
    static void Place(Transform eye, float distance, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        eye.position = new Vector3(MathF.Sin(a) * distance, 1.6f, MathF.Cos(a) * distance);
    }

    static int LookingFrames(LookAtTarget look, float seconds)
    {
        int n = 0;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            look.Look(Dt);
            if (look.looking) n++;
        }
        return n;
    }

    /// <summary>
    /// The distance rows show 5 m accepted, 11 m too far and 0.4 m too near. With a limit of 45
    /// degrees, 80 degrees still passes at 1 m but not at 3 m, and 100 degrees fails even at 1 m.
    /// </summary>
    public static TheoryData<float, float, float, bool> Limits => new()
    {
        // distance, angle, maxAngle, looks
        { 5f, 0f, 120f, true },
        { 5f, 130f, 120f, false },
        { 11f, 0f, 120f, false },
        { 0.4f, 0f, 120f, false },
        { 1f, 100f, 45f, false },
        { 1f, 80f, 45f, true },
        { 3f, 80f, 45f, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void It_looks_only_within_distance_and_angle_with_a_wider_angle_up_close(float distance, float angle, float maxAngle, bool looks)
    {
        var (look, eye) = Looker();
        look.justLook = true;
        look.maxAngle = maxAngle;
        Place(eye, distance, angle);
        look.Look(Dt);
        Assert.Equal(looks, look.looking);
    }

    [Fact]
    public void A_look_phase_of_three_to_four_seconds_is_followed_by_twenty_seconds_of_not_looking()
    {
        var (look, eye) = Looker();
        // A chance of 1 takes the luck out of whether a look begins.
        look.chanceToLookAtPlayer = 1f;
        Place(eye, 5f, 0f);
        look.Look(Dt);
        Assert.True(look.looking);
        Assert.InRange(look.lookCooldown, 3f, 4f);
        int phase = LookingFrames(look, 4.1f);
        // Three to four seconds are 180 to 240 frames; the bounds leave a frame or two of slack.
        Assert.InRange(phase, 3 * 60 - 2, 4 * 60 + 1);
        Assert.Equal(0, LookingFrames(look, 19.5f));
        Assert.True(LookingFrames(look, 1f) > 0);
    }

    [Fact]
    public void With_just_look_set_it_looks_every_frame_the_target_is_within_the_limits()
    {
        var (look, eye) = Looker();
        look.justLook = true;
        look.chanceToLookAtPlayer = 1f;
        Place(eye, 5f, 0f);
        // Thirty seconds are longer than a look phase and its pause together, so a pause would
        // lower the count of 1800.
        Assert.Equal(30 * 60, LookingFrames(look, 30f));
    }

    [Fact]
    public void A_look_begun_close_says_the_clip_once_and_a_far_one_only_once_the_player_comes_within_three_metres()
    {
        var (look, eye) = Looker();
        look.justLook = true;
        Place(eye, 2.5f, 0f);
        look.Look(Dt);
        // Saying the clip starts a five second cooldown, and shouldSay holds whether a clip is
        // still owed.
        Assert.Equal(5f, look.sayCooldown);
        Assert.False(look.shouldSay);

        var (far, farEye) = Looker();
        far.justLook = true;
        Place(farEye, 4f, 0f);
        far.Look(Dt);
        // At 4 m the look begins but the clip is only owed; it is said once the eye is at 2.9 m.
        Assert.True(far.shouldSay);
        Assert.Equal(0f, far.sayCooldown);
        Place(farEye, 2.9f, 0f);
        far.Look(Dt);
        Assert.False(far.shouldSay);
        Assert.Equal(5f, far.sayCooldown);

        // A new look within the cooldown owes nothing: the clip is not said again.
        Place(farEye, 20f, 0f);
        far.Look(Dt);
        Place(farEye, 2.5f, 0f);
        far.Look(Dt);
        Assert.False(far.shouldSay);
        // Two more calls have each taken a sixtieth of a second off, which leaves about 4.97. A
        // repeated clip would have set it back to 5.
        Assert.InRange(far.sayCooldown, 4.9f, 5f - Dt);
    }

    [Fact]
    public void Destroy_fades_the_weight_out_and_removes_the_component()
    {
        var (look, eye) = Looker();
        look.justLook = true;
        Place(eye, 5f, 0f);
        for (int i = 0; i < 120; i++)
        {
            look.Look(Dt);
            look.OnAnimatorIK(0);
        }
        Assert.InRange(look.anim!.lookAtWeight, 0.99f, 1f);
        Assert.Equal(eye.position, look.anim.lookAtPosition);
        look.destroy = true;
        float before = look.ikWeight;
        look.Look(Dt);
        look.OnAnimatorIK(0);
        // One step takes 5/60 off the weight, so about 0.917 of it remains.
        Assert.Equal(before * (1f - Dt * 5f), look.ikWeight, 3);
        for (int i = 0; i < 200 && EngineObject.IsAlive(look); i++)
        {
            Runtime.Frame();
            // The frame may have removed the component, so it is checked again before the call.
            if (EngineObject.IsAlive(look)) look.OnAnimatorIK(0);
        }
        Assert.False(EngineObject.IsAlive(look));
        // Scaling alone would leave a small remainder, so an exact zero shows that the weight is
        // cleared at the end.
        Assert.Equal(0f, look.anim.lookAtWeight);
    }
}
