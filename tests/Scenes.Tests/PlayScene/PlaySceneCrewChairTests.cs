/*
 * Seats a teammate on the crew chair by two routes and checks the joint that ties the two
 * together. SeatTheFirstTeammate starts the Play scene, sends the order through the use behaviour
 * and waits for the teammate to walk over; the telekinesis test builds on it, with GrabChair
 * placing the player and taking hold of the chair. The last test issues the command directly and
 * expects the teammate on the seat without the long walk. The joint is the thing to watch: it must
 * hold under a slow pull and break under a sudden one.
 */
using System.Numerics;
using Engine;
using CrossPlatformInput;
using Engine.Ragdolls;
using Keldra.Core;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The test hall's crew chair: a teammate told from the team panel to "Use" it walks there and sits on it.</summary>
public class PlaySceneCrewChairTests : ScenesFixture
{
    /// <summary>
    /// Distance on the floor plane only, so the height of the seat does not count against the
    /// sitter.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    (Teammate teammate, SitdownInterface seat, BuildingPart chair) SeatTheFirstTeammate()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        global::CommandsUI.Instance!.Init();
        Runtime.Frames(2);
        // The commands panel is initialized after the spawn, and the teammate it has selected is
        // the one that gets the order, as it would be from the panel.
        var teammate = (Teammate)global::CommandsUI.Instance.currentExecuter!;
        var chair = GameObject.Find("CrewChair")!.GetComponent<BuildingPart>()!;
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var use = EngineObject.FindObjectsByType<ApplyUseBehaviour>().Single();
        Assert.True(use.CanUse(seat, out _));
        Assert.True(use.Activate(teammate, seat, null));
        // Sitting and the joint are waited for separately, since the tests read both. The 30
        // frames after that let the chair and its new load come to rest.
        Runtime.FramesUntil(() => teammate.IsSitting && teammate.GetComponent<TB_SitDown>()!.joint != null, 1800);
        Runtime.Frames(30);
        return (teammate, seat, chair);
    }

    [Fact]
    public void Told_to_use_the_crew_chair_a_teammate_walks_over_and_sits_jointed_to_it()
    {
        var (teammate, seat, chair) = SeatTheFirstTeammate();
        var sit = teammate.GetComponent<TB_SitDown>()!;
        Assert.True(teammate.IsSitting, $"{teammate.teamateID} at {teammate.transform.position}, seat at {seat.transform.position}");
        Assert.Same(sit, seat.sitter);
        Assert.True(Flat(teammate.transform.position, seat.transform.position) < 0.6f, $"{teammate.transform.position} vs {seat.transform.position}");
        Assert.Equal(RagdollMode.Disabled, teammate.ragdollPuppet!.mode);
        // The joint component is on the chair's own object, so its rigidbody is the chair's.
        Assert.Same(chair.GetComponent<Rigidbody>(), sit.joint!.GetComponent<Rigidbody>());
        // Still upright on its legs, the chair took the sitter's weight.
        Assert.True(Vector3.Dot(chair.transform.up, Vector3.UnitY) > 0.95f, $"chair up {chair.transform.up}");
    }

    static void Press(string button)
    {
        // Holds the button for exactly one frame, so that a later press of the same button counts
        // as a new one.
        InputManager.SetButtonDown(button);
        Runtime.Frames(1);
        InputManager.SetButtonUp(button);
    }

    /// <summary>
    /// The player off the chair's front corner, aiming below the sitter at the foot of a front leg (the sitter's body
    /// covers the rest of the chair), and holding the chair by telekinesis.
    /// </summary>
    static (Demo_FirstPersonCamera view, float yaw) GrabChair(BuildingPart chair)
    {
        var player = GameObject.Find("Player")!;
        var view = player.GetComponent<Demo_FirstPersonCamera>()!;
        var eye = player.transform.Find("Main Camera")!;
        var leg = chair.transform.Find("LegFrontLeft")!;
        // Far enough that the hold point, ten metres ahead, is not far beyond the chair.
        var away = Vector3.Normalize(0.3f * chair.transform.forward - chair.transform.right);
        // The player stands 8 m from the leg, mostly to the chair's left and a little to its
        // front. Subtracting the leg's height puts him at floor level, at Y = 0 for an upright
        // chair.
        player.transform.position = leg.position + 8f * away - new Vector3(0f, leg.position.Y, 0f);
        Runtime.Frames(5);
        // The yaw found here is returned as the zero point for the caller's sweep and yank.
        float yaw = PlayerView.Aim(view, eye, leg.position - new Vector3(0f, 0.1f, 0f));
        Press("Telekinesis");
        return (view, yaw);
    }

    [Fact]
    public void A_telekinesis_push_carries_the_seated_teammate_along_and_a_hard_yank_tears_it_off()
    {
        var (teammate, seat, chair) = SeatTheFirstTeammate();
        var sit = teammate.GetComponent<TB_SitDown>()!;
        int breaks = 0;
        EventsManager<GameActions>.AddListener(GameActions.JointBreak, () => breaks++);
        var from = chair.transform.position;
        var (view, yaw) = GrabChair(chair);
        // A slow sweep of the view: the chair floats along with its sitter.
        float strongest = 0f;
        for (int i = 1; i <= 120; i++)
        {
            // A quarter of a degree a frame makes 15 degrees over 60 frames; the view then rests
            // for 60 more while the chair catches up.
            if (i <= 60) view.SetCameraRotation(new Vector3(-10f, yaw + i * 0.25f, 0f));
            Runtime.Frames(1);
            // The joint is gone once it breaks, hence the null check. The peak force serves only
            // the failure message.
            if (sit.joint != null) strongest = MathF.Max(strongest, sit.joint.currentForce.Length());
        }
        Assert.True(EngineObject.FindFirstObjectByType<TelekinesisAbility>()!.IsTelekinesisActive);
        Assert.True(Vector3.Distance(from, chair.transform.position) > 0.5f, $"the chair stayed at {chair.transform.position}");
        Assert.True(breaks == 0, $"the joint broke, {strongest} N at most before");
        Assert.True(sit.sitting);
        Assert.True(Vector3.Distance(seat.transform.position, teammate.transform.position) < 0.8f, $"{teammate.transform.position} off the seat at {seat.transform.position}");

        // A hard yank the other way.
        view.SetCameraRotation(new Vector3(-10f, yaw - 120f, 0f));
        Runtime.FramesUntil(() => breaks > 0, 120);
        Assert.Equal(1, breaks);
        Runtime.Frames(2);
        Assert.False(sit.sitting);
        Assert.Null(seat.sitter);
        Press("Telekinesis");
        Runtime.Frames(180);
        Assert.Equal(RagdollMode.Active, teammate.ragdollPuppet!.mode);
        // Above 0.999 means within about 2.6 degrees of vertical, so the teammate is standing
        // again and not merely free of the seat.
        Assert.True(Vector3.Dot(teammate.transform.up, Vector3.UnitY) > 0.999f, $"up {teammate.transform.up}");
    }

    [Fact]
    public void A_restored_teammate_is_put_straight_onto_the_crew_chair_and_the_chair_stays_put()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        Runtime.Frames(2);
        var teammate = TeammateController.Instance.Teammates[0];
        var chair = GameObject.Find("CrewChair")!.GetComponent<BuildingPart>()!;
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var from = chair.transform.position;
        // Bypasses the use behaviour and passes true along with the seat, the case of a restored
        // teammate.
        CommandsManager.Instance!.ExecuteCommand("Use", teammate, seat, true, null);
        // Far fewer frames than the 1800 allowed for walking over, so a teammate that sets out on
        // a long walk would not be seated in time.
        Runtime.Frames(180);
        Assert.True(teammate.IsSitting, $"{teammate.teamateID} at {teammate.transform.position}, chair at {chair.transform.position}");
        Assert.True(Vector3.Distance(from, chair.transform.position) < 0.05f, $"the chair went to {chair.transform.position}");
        Assert.InRange(Flat(teammate.transform.position, seat.transform.position), 0f, 0.6f);
    }
}
