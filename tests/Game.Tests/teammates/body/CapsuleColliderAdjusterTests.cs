/*
 * Checks that the adjuster fits a character's capsule between feet and head and takes over the
 * capsule's scaling only while it can do so. Body builds the character, the capsule on a child and
 * loose head and feet transforms, which a test then places before running a frame. The results are
 * read from the capsule and from the character's scaleCapsule flag, which the adjuster turns off
 * and hands back.
 */
using System.Numerics;
using Engine;
using Engine.Characters;

namespace Game.Tests.teammates.body;

public class CapsuleColliderAdjusterTests : GameFixture
{
    sealed class Mover : CharacterBase { }

    /// <summary>A character whose fitted capsule sits on a child, with a head and two feet placed by the test.</summary>
    static (CapsuleColliderAdjuster adjuster, CapsuleCollider capsule, CharacterBase character, Transform head, Transform[] feet) Body(int footCount = 2)
    {
        var root = new GameObject("Character");
        var character = root.AddComponent<Mover>();
        var fitted = new GameObject("BodyCapsule");
        fitted.transform.SetParent(root.transform, false);
        var capsule = fitted.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.25f;
        capsule.height = 1.5f;
        capsule.center = new Vector3(0, 0.75f, 0);
        // Head and feet have no parent, so their positions are world positions and do not follow
        // when the adjuster turns the capsule.
        var head = new GameObject("Head").transform;
        var feet = Enumerable.Range(0, footCount).Select(i => new GameObject("Foot" + i).transform).ToArray();
        // The object is inactive while the adjuster is added and filled in, so the adjuster is
        // first enabled with its capsule, head and feet already set.
        fitted.SetActive(false);
        var adjuster = fitted.AddComponent<CapsuleColliderAdjuster>();
        adjuster.capsuleCollider = capsule;
        adjuster.head = head;
        adjuster.feet.AddRange(feet);
        fitted.SetActive(true);
        return (adjuster, capsule, character, head, feet);
    }

    /// <summary>
    /// All four heads are about 1.6 m from the feet, and the height is that length plus 0.2. An
    /// upright capsule has its centre at half the height, 0.9; a lying one at 0.25, its radius, so
    /// that it rests on the ground. Direction changes from 1 to 2 somewhere between 45 and 70
    /// degrees of lean.
    /// </summary>
    public static TheoryData<string, Vector3, int, float, Vector3> Poses => new()
    {
        // pose, head position (feet at ±0.1 on x at the origin), capsule direction, height, centre
        { "upright", new Vector3(0, 1.6f, 0), 1, 1.8f, new Vector3(0, 0.9f, 0) },
        { "lying on its back", new Vector3(0, 0, 1.6f), 2, 1.8f, new Vector3(0, 0.25f, 0) },
        { "leaning 45 degrees", new Vector3(0, 1.1314f, 1.1314f), 1, 1.8f, new Vector3(0, 0.9f, 0) },
        { "leaning 70 degrees", new Vector3(0, 0.5472f, 1.5035f), 2, 1.8f, new Vector3(0, 0.25f, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_capsule_stands_or_lies_from_the_middle_of_the_feet_to_the_head(string _, Vector3 head, int direction, float height, Vector3 centre)
    {
        var (adjuster, capsule, _, headBone, feet) = Body();
        feet[0].position = new Vector3(-0.1f, 0, 0);
        feet[1].position = new Vector3(0.1f, 0, 0);
        headBone.position = head;
        Runtime.Frame();
        Assert.Equal(direction, capsule.direction);
        Assert.Equal(height, capsule.height, 3);
        Assert.Equal(centre.Y, capsule.center.Y, 3);
        // The middle of the two feet is the origin, so the head position alone gives the body's
        // axis.
        var axis = Vector3.Normalize(head);
        // Direction 1 runs the capsule along its local y and direction 2 along its local z, so the
        // axis to compare differs.
        var along = direction == 1 ? capsule.transform.up : capsule.transform.forward;
        Assert.InRange(Vector3.Dot(along, axis), 0.999f, 1.001f);
        Assert.Equal(0.25f, capsule.radius);
    }

    [Fact]
    public void While_enabled_the_character_does_not_scale_the_capsule_and_gets_it_back_when_disabled()
    {
        var (adjuster, _, character, _, _) = Body();
        Assert.False(character.scaleCapsule);
        adjuster.enabled = false;
        Assert.True(character.scaleCapsule);
    }

    [Fact]
    public void Without_feet_it_refuses_once_and_leaves_the_capsule_and_the_scaling_alone()
    {
        var lines = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) lines.Add(e.Message); }
        // Attached before Body, because activating the adjuster in there may already log the
        // refusal.
        EngineLog.MessageLogged += Listen;
        (CapsuleColliderAdjuster adjuster, CapsuleCollider capsule, CharacterBase character, Transform head, Transform[] feet) body;
        try
        {
            body = Body(footCount: 0);
            body.head.position = new Vector3(0, 1.6f, 0);
            // Several frames, so that a complaint repeated on each update would show up as more
            // than one line.
            Runtime.Frames(3);
        }
        finally { EngineLog.MessageLogged -= Listen; }
        Assert.Single(lines);
        Assert.Contains("no feet", lines[0]);
        Assert.True(body.character.scaleCapsule);
        // These are the values Body gave the capsule, so nothing was fitted.
        Assert.Equal(1.5f, body.capsule.height);
        Assert.Equal(new Vector3(0, 0.75f, 0), body.capsule.center);
        // Disabling an adjuster that never took over the scaling must not change the flag either.
        body.adjuster.enabled = false;
        Assert.True(body.character.scaleCapsule);
    }
}
