/*
 * Exercises a seat's sit-down state from the walk to its start point through gripping to
 * completion, and separately checks the rotator that turns a character to a target. The
 * constructor builds one teammate and one chair, and xUnit creates a fresh instance per case, so
 * nothing carries over between tests. Sitting tests first set the start point's rotation or the
 * grip entries, then call StartInteract, stage the arrival with WalkThere and read the hands, the
 * pose and the steering flag.
 */
using System.Numerics;
using Engine;
using Engine.Animation.IK;
using Quabo.Ai;

namespace Game.Tests.teammates;

public class SitDownAiStateTests : GameFixture
{
    readonly MoveToPoint mover;
    readonly InteractionSystem hands;
    readonly SitDownAiState seat;
    readonly InteractionObject grips;

    public SitDownAiStateTests()
    {
        var teammate = new GameObject("Teammate");
        hands = teammate.AddComponent<InteractionSystem>();
        mover = teammate.AddComponent<MoveToPoint>();

        var chair = new GameObject("Chair");
        chair.transform.position = new Vector3(0f, 0f, 2f);
        seat = chair.AddComponent<SitDownAiState>();
        seat.rotationSpeed = 4f;
        seat.startInteractPoint = new GameObject("Start").transform;
        // Passing false keeps the local pose, so the start point lies at the chair's (0, 0, 2)
        // while the teammate begins at the origin.
        seat.startInteractPoint.SetParent(chair.transform, false);
        grips = chair.AddComponent<InteractionObject>();
        // Each hand gets its own target whose effector type matches an entry in the effectors list
        // below.
        foreach (var e in new[] { FullBodyEffector.LeftHand, FullBodyEffector.RightHand })
        {
            var grip = new GameObject(e.ToString());
            grip.transform.SetParent(chair.transform, false);
            grip.AddComponent<InteractionTarget>().effectorType = e;
        }
        seat.interactionIks = new[] { new SitDownAiState.InteractionIK { interactObject = grips, effectors = new[] { FullBodyEffector.LeftHand, FullBodyEffector.RightHand } } };
    }

    /// <summary>
    /// Converts degrees to the radians the quaternion factory expects, so 90 becomes pi / 2,
    /// turning about the vertical axis.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    // Arrival is when the state takes the steering over.
    bool Arrived() => !mover.IsActiveMoving;

    // The body here has no mover of its own: it is put on the start point, as its walk would leave it.
    void WalkThere()
    {
        Runtime.Frame();
        // Steering must still be on here, otherwise Arrived would hold from the start and the wait
        // below would prove nothing.
        Assert.True(mover.IsActiveMoving);
        mover.transform.position = seat.startInteractPoint!.position;
        Runtime.FramesUntil(Arrived, 5);
    }

    [Fact]
    public void FacingWithinFiveDegreesGripsOnArrival()
    {
        seat.startInteractPoint!.rotation = Yaw(4f);
        seat.StartInteract(mover, null);
        WalkThere();

        Assert.InRange(Vector3.Distance(mover.transform.position, seat.startInteractPoint.position), 0f, 0.01f);
        Assert.True(hands.IsInInteraction(FullBodyEffector.LeftHand));
        Assert.True(hands.IsInInteraction(FullBodyEffector.RightHand));
        // The rotation is still exactly identity, so the 4 degree difference was accepted and not
        // turned away or snapped.
        Assert.Equal(Quaternion.Identity, mover.transform.rotation);
    }

    [Fact]
    public void OtherwiseTurnsFirstThenGrips()
    {
        seat.startInteractPoint!.rotation = Yaw(120f);
        seat.StartInteract(mover, null);
        WalkThere();
        // At 120 degrees off, the hand is still free although the body is already on the start
        // point, so the turn happens in place before the grip.
        Assert.False(hands.IsInInteraction(FullBodyEffector.LeftHand));
        Assert.InRange(Vector3.Distance(mover.transform.position, seat.startInteractPoint.position), 0f, 0.01f);

        Runtime.FramesUntil(() => hands.IsInInteraction(FullBodyEffector.LeftHand), 300);
        Assert.True(hands.IsInInteraction(FullBodyEffector.LeftHand));
        Assert.InRange(CharacterRotator.Angle(mover.transform.rotation, seat.startInteractPoint.rotation), 0f, 5f);
        Assert.False(mover.IsActiveMoving);
    }

    [Fact]
    public void WithoutGripEntriesTheTeammateStandsUntilCompletion()
    {
        seat.interactionIks = Array.Empty<SitDownAiState.InteractionIK>();
        seat.StartInteract(mover, null);
        WalkThere();
        // Thirty idle frames show that the state does not end by itself when there is nothing to
        // grip; steering returns only with CompleteProcess.
        Runtime.Frames(30);
        Assert.False(mover.IsActiveMoving);
        Assert.False(hands.IsInInteraction(FullBodyEffector.LeftHand));
        seat.CompleteProcess();
        Assert.True(mover.IsActiveMoving);
    }

    [Fact]
    public void CompletionLetsGoAndSteersAgain()
    {
        // The start point keeps its default rotation, which matches the teammate's, so the grip
        // comes without a turn.
        seat.StartInteract(mover, null);
        WalkThere();
        Assert.True(hands.IsInInteraction(FullBodyEffector.RightHand));

        seat.CompleteProcess();
        Assert.True(mover.IsActiveMoving);
        Assert.False(hands.IsInInteraction(FullBodyEffector.LeftHand));
        Assert.False(hands.IsInInteraction(FullBodyEffector.RightHand));
    }

    /// <summary>
    /// A quaternion and its negation describe one rotation. In the last row the yaws are 10 and
    /// -80, 90 degrees apart, but an angle taken from the signed dot product would give 270.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, float> AngleCases => new()
    {
        { Quaternion.Identity, Quaternion.Identity, 0f },
        { Yaw(30f), Quaternion.Negate(Yaw(30f)), 0f },
        { Quaternion.Identity, Yaw(90f), 90f },
        { Yaw(10f), Quaternion.Negate(Yaw(-80f)), 90f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void AngleTreatsQAndMinusQAsTheSameRotation(Quaternion a, Quaternion b, float expected)
    {
        Assert.Equal(expected, CharacterRotator.Angle(a, b), 0.01f);
    }

    [Fact]
    public void RotatorAlreadyInPlaceCompletesAtOnceAndStaysIdle()
    {
        var character = new GameObject("C").transform;
        var target = new GameObject("T").transform;
        target.rotation = Quaternion.Negate(Yaw(2f));
        int done = 0;
        var rotator = new CharacterRotator(1f, 5f);
        rotator.StartRotation(character, target, () => done++);
        rotator.OnUpdate();
        // The count is read after both StartRotation and an update, so the callback must fire
        // exactly once across the two.
        Assert.Equal(1, done);
        Assert.False(rotator.IsActive);
        Assert.Equal(Quaternion.Identity, character.rotation);
    }
}
