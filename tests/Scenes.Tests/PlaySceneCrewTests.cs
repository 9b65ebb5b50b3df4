/*
 * Loads the play scene and checks the crew of teammates: the roster's make-up, spawning, the death
 * of a ragdoll, the reset and the name label. A test calls Start first, which leaves the
 * controller in roster, and then spawns through it, since nobody is registered before that.
 * Commands go through CommandsManager, frames are run to let bodies and behaviours react, and the
 * outcome is read from the teammates themselves. Where a check directly follows a call with no
 * frames between, the effect has to happen inside that call.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Ragdolls;
using Engine.UI;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

public class PlaySceneCrewTests : ScenesFixture
{
    /// <summary>
    /// Null until Start has run, so a test that skips Start fails on its first use of the roster.
    /// The test framework builds a new instance for each test, so the field carries nothing over.
    /// </summary>
    TeammateController roster = null!;

    void Start()
    {
        // The build list has to be in place before a scene is started from it by name.
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        // The instance is read only after these frames, so that the scene's own objects have come
        // up. The null-forgiving mark checks nothing: a missing controller would surface later, in
        // the test.
        Runtime.Frames(3);
        roster = TeammateController.Instance!;
    }

    /// <summary>
    /// Distance over the floor alone: Y is dropped, so a body's height above its marker does not
    /// count. (1, 5, 2) and (4, 0, 6) are 5 apart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_roster_holds_the_six_templates_the_three_available_and_a_walkable_spawn_point_for_each()
    {
        Start();
        // Passing true takes in inactive objects, so a template that is switched off is still
        // read. The comparison is by order as well as by content.
        Assert.Equal(["Quabo", "Veskar", "Lundrel", "Bralvik", "Tamsik", "Zelgan"], roster.teammates.Select(t => t.GetComponentInChildren<Teammate>(true)!.teamateID));
        Assert.Equal(["Quabo", "Veskar", "Lundrel"], roster.availbleTeammates);
        Assert.True(roster.teammatesSpawnPoints.Count >= roster.teammates.Count);
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "TeammateSpawn" + i), roster.teammatesSpawnPoints.Select(p => p.name));
        foreach (var point in roster.teammatesSpawnPoints)
        {
            // The search reaches 0.3 in any direction, so it may find mesh beside the point. The
            // flat check after it narrows that to 0.1, so a point just off the mesh's edge fails.
            Assert.True(NavMesh.SamplePosition(point.position, out var hit, 0.3f, NavMesh.AllAreas), point.name);
            Assert.InRange(Flat(hit.position, point.position), 0f, 0.1f);
        }
        Assert.Equal(LaboratoryLevel.SpawnPosition, roster.playerSpawnPoint);
        Assert.Same(roster.commandsManager, CommandsManager.Instance);
        // The registry knows every teammate that can exist, in roster order, before any is spawned.
        Assert.Equal(["Quabo", "Veskar", "Lundrel", "Bralvik", "Tamsik", "Zelgan"], CommandsManager.Instance!.GetKnownCommandExecuters().Select(e => e.id));
        // Known and registered are different lists: six ids are known here while none is
        // registered, as nothing has been spawned.
        Assert.Empty(CommandsManager.Instance.GetRegisteredCommandExecuters());
    }

    [Fact]
    public void Spawned_crewmates_stand_at_their_points_in_their_own_bodies_each_part_leading_back_to_its_teammate()
    {
        Start();
        roster.SpawnTeammatesDefault();
        // Time for the bodies to land and leave the air pose. They may start strolling meanwhile,
        // which is why the distance check below allows 1.2 and not zero.
        Runtime.Frames(40);
        var crew = roster.Teammates;
        Assert.Equal(["Quabo", "Veskar", "Lundrel"], crew.Select(t => t.teamateID));
        // Add returns false for a point already in the set, so two teammates nearest to the same
        // point fail the test.
        var used = new HashSet<Transform>();
        foreach (var teammate in crew)
        {
            Assert.Equal("Teammate_" + teammate.teamateID, teammate.gameObject.name);
            // Each appeared at a point of its own and has strolled a step or two from it at most.
            var point = roster.teammatesSpawnPoints.MinBy(p => Flat(p.position, teammate.transform.position))!;
            // The point was picked as the nearest, not by index, so this test does not depend on
            // which teammate gets which point.
            Assert.InRange(Flat(point.position, teammate.transform.position), 0f, 1.2f);
            Assert.True(used.Add(point));
            // On the floor and idling, not in the air pose of a body that finds no ground among its own limbs.
            Assert.True(teammate.character!.onGround, teammate.teamateID);
            Assert.False(teammate.GetComponentInChildren<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Airborne"));
            var ragdoll = teammate.ragdollPuppet!;
            Assert.Equal(RagdollState.Alive, ragdoll.state);
            // Standing: the ragdoll's head is high above the floor, over the capsule.
            var head = ragdoll.Muscles.Single(m => m.name == "Head").rigidbody.position;
            Assert.InRange(head.Y, 1.3f, 2.1f);
            Assert.InRange(Flat(head, teammate.transform.position), 0f, 0.3f);
            // Reference identity matters: a limb that still pointed at the template or at another
            // crewmate would pass a check by type but not this one.
            Assert.All(ragdoll.limbBodies, b => Assert.Same(teammate, b.GetComponent<TeammateProvider>()!.teammate));
            // The dodge pushes this copy's own limbs.
            var avoid = teammate.GetComponent<TB_Avoid>()!;
            Assert.Same(ragdoll, avoid.ragdollPuppet);
            // Sequences are compared element by element, so the dodge must hold the same bodies in
            // the same order as the ragdoll.
            Assert.Equal(ragdoll.limbBodies, avoid.rbs);
            Assert.Equal(["AvoidJumpRight", "AvoidJumpLeft"], new[] { avoid.rightJump!.name, avoid.leftJump!.name });
            // The lost-action shrug carries its voice key as its command id.
            Assert.Equal(["Use", "ActionLost", "MoveToPoint", "Patrol", "Follow", "RandomWalk", "Use", "Use", "Take", "Drop", "Sleep", "Dance", "ChillSofa", "ChillArcade", "ChillLaptop", "Run", "Walk"], teammate.ApplicableCommands);
        }
        // Their coats tell them apart.
        var coats = crew.Select(t => t.ragdollPuppet!.GetComponentsInChildren<Renderer>().First(r => r.gameObject.name == "Torso").sharedMaterial!.color).ToArray();
        // Three distinct colours among three teammates means that no two share one.
        Assert.Equal(3, coats.Distinct().Count());
    }

    [Fact]
    public void A_ragdoll_that_dies_drops_a_breakable_command_of_its_teammate()
    {
        Start();
        roster.SpawnTeammatesDefault();
        // Quabo is among the available teammates, so the default spawn has created it by now.
        var quabo = roster.GetTeammateByName("Quabo")!;
        CommandsManager.Instance!.ExecuteCommand("Dance", quabo, null, null);
        // Proves that the command was taken up, as the null check at the end would otherwise pass
        // without showing anything.
        Assert.Equal("Dance", quabo.currentCommandID);
        quabo.ragdollPuppet!.Kill();
        // No frame runs after Kill, so the command must be dropped within the call and not on a
        // later update.
        Assert.Null(quabo.currentCommand);
    }

    [Fact]
    public void Reset_brings_every_crewmate_back_to_its_own_point_standing_alive_and_idle_a_limp_or_flung_one_too()
    {
        Start();
        roster.SpawnTeammatesDefault();
        Runtime.Frames(40);
        // A snapshot in spawn order. The checks below pair crew[i] with spawn point i, so this
        // order has to match that of the points.
        var crew = roster.Teammates.ToArray();
        var far = new GameObject("Far").transform;
        far.position = new Vector3(0f, 0f, 14f);
        // Everyone gets a command that leads away, so the reset has both a command to clear and a
        // distance to undo for each of them.
        foreach (var teammate in crew) CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, far, null);
        // One falls limp, one is flung up and over.
        crew[0].ragdollPuppet!.Kill();
        crew[0].ragdollPuppet!.hips!.AddForce(new Vector3(0f, 0f, 3000f));
        var flung = crew[1].GetComponent<Rigidbody>()!;
        // Moved sideways and 2 up, then tipped by 80 degrees, so the reset must restore place,
        // height and rotation together.
        flung.position += new Vector3(4f, 2f, 3f);
        flung.rotation = QuaternionUtil.Euler(0f, 70f, 80f);
        Runtime.Frames(90);
        // Still dead after 90 frames, so it does not recover by itself and the revival seen below
        // is the reset's work.
        Assert.Equal(RagdollState.Dead, crew[0].ragdollPuppet!.state);

        roster.ResetAllTeammates();

        // Put back: at its own point, turned to no rotation, its command gone, brought back to life.
        for (int i = 0; i < crew.Length; i++)
        {
            // These checks run before any frame has passed, so the reset must have put all of this
            // right when it returns.
            var teammate = crew[i];
            Assert.InRange(Flat(teammate.transform.position, roster.teammatesSpawnPoints[i].position), 0f, 0.05f);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.999 allows about 5 degrees.
            Assert.True(Quaternion.Dot(Quaternion.Identity, teammate.transform.rotation) > 0.999f, teammate.teamateID);
            Assert.Null(teammate.currentCommand);
            Assert.Equal(RagdollState.Alive, teammate.ragdollPuppet!.state);
        }

        // A body that was in the air finds the floor first; then each strolls about its own point, still on it.
        for (int f = 0; f < 10 && !crew.All(t => t.CurrentBehaviour(0) is TB_Wandering); f++) Runtime.Frames(1);
        // The wait above ends on the first frame in which all are wandering, ten at most, so they
        // are measured before they have walked off. If it runs out, the type check below fails.
        for (int i = 0; i < crew.Length; i++)
        {
            var teammate = crew[i];
            var point = roster.teammatesSpawnPoints[i].position;
            var stroll = Assert.IsType<TB_Wandering>(teammate.CurrentBehaviour(0));
            // A stroll centred where the body lay before the reset would fail here, even with the
            // body itself back in place.
            Assert.InRange(Flat(stroll.center, point), 0f, 0.1f);
            Assert.InRange(Flat(teammate.transform.position, point), 0f, 0.1f);
        }

        // Settled: each stands alive on the floor, upright, strolling within reach of its own point.
        Runtime.Frames(120);
        for (int i = 0; i < crew.Length; i++)
        {
            var teammate = crew[i];
            var point = roster.teammatesSpawnPoints[i].position;
            var stroll = Assert.IsType<TB_Wandering>(teammate.CurrentBehaviour(0));
            // The stroll picks places within its own radius, and 0.3 is added as tolerance, so the
            // limit follows the behaviour's setting.
            Assert.InRange(Flat(teammate.transform.position, point), 0f, stroll.wanderRadius + 0.3f);
            // Only the tilt is tested: the body's up axis may lean about 2.6 degrees, while its
            // heading is free because it has been walking.
            Assert.True(Vector3.Transform(Vector3.UnitY, teammate.transform.rotation).Y > 0.999f, teammate.teamateID);
            Assert.Null(teammate.currentCommand);
            var ragdoll = teammate.ragdollPuppet!;
            Assert.Equal(RagdollState.Alive, ragdoll.state);
            Assert.True(ragdoll.enabled);
            // Limbs left kinematic would ignore physics, so an alive state alone does not prove
            // that the ragdoll works again.
            Assert.All(ragdoll.limbBodies, b => Assert.False(b.isKinematic));
            var head = ragdoll.Muscles.Single(m => m.name == "Head").rigidbody.position;
            Assert.InRange(head.Y, 1.3f, 2.1f);
            Assert.InRange(Flat(head, teammate.transform.position), 0f, 0.4f);
            Assert.True(teammate.character!.onGround, teammate.teamateID);
            Assert.True(teammate.moveToPoint!.enabled);
        }
    }

    [Fact]
    public void Looking_at_a_teammate_shows_its_name_beside_the_action_button()
    {
        Start();
        roster.SpawnTeammatesDefault();
        Runtime.Frames(5);
        var veskar = roster.GetTeammateByName("Veskar")!;
        var player = GameObject.Find("Player")!;
        // 2.2 away on the +Z side. The yaw of 180 set below then faces -Z, back at the teammate,
        // with the view tipped 12 degrees down.
        var feet = veskar.transform.position + new Vector3(0f, 0f, 2.2f);
        player.GetComponent<Rigidbody>()!.position = feet;
        player.transform.position = feet;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(12f, 180f, 0f));
        Runtime.Frames(4);
        var label = FindDeep(GameObject.Find("HUD")!.transform, "NameLabel")!.GetComponent<Text>()!;
        Assert.Equal("Veskar", label.text);
    }

    /// <summary>
    /// Depth-first search below root at any depth, where Transform.Find would need the path. Root
    /// itself is not tested, inactive children are included, the first match wins, and the result
    /// is null when there is none.
    /// </summary>
    static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }
}
