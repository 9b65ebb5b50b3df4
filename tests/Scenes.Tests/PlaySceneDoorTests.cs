/*
 * Works the level's doors as a player would: Stand puts the player in front of one, ActTarget
 * tells what the Act button would reach, and the button is pressed and held while the leaf swings.
 * Results are read from the door's state, the leaf's angle or position, its navigation obstacle
 * and the saved preferences. A state of 0 is shut, while 1 and -1 are open in the two directions.
 * Frames must run after each press, because leaves move over time.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Navigation;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests;

public class PlaySceneDoorTests : ScenesFixture
{
    static void StartPlay(int frames = 3)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(frames);
    }

    /// <summary>
    /// The path starts below Level and names each parent, which is how the wicket is reached
    /// through the gate leaf it hangs in.
    /// </summary>
    static Door DoorAt(string path) => GameObject.Find("Level")!.transform.Find(path)!.GetComponent<Door>()!;

    static GameObject Player => GameObject.Find("Player")!;

    /// <summary>Stands the player at a point, looking level along a yaw (0 along +Z, 90 along +X).</summary>
    static void Stand(Vector3 feet, float yaw, float pitch = 0f)
    {
        // Body and transform are set together, so that neither puts the player back to the old
        // place on the next step.
        Player.GetComponent<Rigidbody>()!.position = feet;
        Player.transform.position = feet;
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        // The interaction target follows from where the player looks, so frames must pass before
        // ActTarget is read.
        Runtime.Frames(3);
    }

    /// <summary>
    /// Looked up on each use because a restart builds a new scene. Null means that Act has nothing
    /// to work on.
    /// </summary>
    static IInteractable? ActTarget => EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act");

    /// <summary>
    /// Local rotation, so the angle is measured against the door's frame, whichever way the wall
    /// faces.
    /// </summary>
    static float LeafYaw(Door door, int leaf = 0) => Wrap(QuaternionUtil.ToEuler(door.Doors[leaf].Pivot!.localRotation).Y);

    /// <summary>
    /// Turns an angle between 0 and 360 into a signed one: 270 becomes -90 and 90 stays. Without it
    /// a leaf at 359 degrees would not look nearly shut.
    /// </summary>
    static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    static NavMeshObstacle Obstacle(Door door) => door.Doors[0].obstacle!;

    [Fact]
    public void The_doors_start_as_authored_with_the_open_ones_carving()
    {
        StartPlay();
        Assert.Equal(1, DoorAt("MainGate").doorState);
        Assert.Equal(0, DoorAt("MainGate/LeafLeft/Wicket").doorState);
        // The wicket hangs in a leaf of the gate and is out of use while the gate stands open.
        Assert.True(DoorAt("MainGate/LeafLeft/Wicket").disable);
        Assert.Equal(1, DoorAt("WorkshopDoor").doorState);
        Assert.Equal(0, DoorAt("LoungeDoor").doorState);
        Assert.Equal(0, DoorAt("ArcadeDoor").doorState);
        Assert.False(Obstacle(DoorAt("LoungeDoor")).enabled);
        // An open leaf carves the mesh where it now stands, while a shut one must not, or it would
        // cut the doorway that teammates walk through.
        Assert.True(Obstacle(DoorAt("WorkshopDoor")).enabled);
        // The office's door keeps no state: its obstacle, in the wall's pocket, is on from the start.
        Assert.True(Obstacle(DoorAt("OfficeDoor")).enabled);
        Assert.IsType<OpenDoorAbility>(Player.GetComponents<InteractAbility>().OrderByDescending(a => a.priority).First(a => a is OpenDoorAbility));
    }

    [Fact]
    public void The_teammates_mesh_runs_through_every_doorway_closed_or_open()
    {
        StartPlay(5);
        var path = new NavMeshPath();
        // Each pair lies on either side of one doorway: four in the side walls and the gate in the
        // front. The path object is reused, as each calculation fills it anew.
        foreach (var (from, to) in new[]
                 {
                     (new Vector3(-13.5f, 0f, -1f), new Vector3(-19f, 0f, -1f)),
                     (new Vector3(-13.5f, 0f, 13f), new Vector3(-19f, 0f, 13f)),
                     (new Vector3(13.5f, 0f, -1f), new Vector3(19f, 0f, -1f)),
                     (new Vector3(13.5f, 0f, 13f), new Vector3(19f, 0f, 13f)),
                     (new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, -3f)),
                 })
        {
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path), $"{from} -> {to}");
            Assert.Equal(NavMeshPathStatus.Complete, path.status);
            // Straight through, not around: no detour longer than a metre.
            float length = 0f;
            for (int i = 1; i < path.corners.Length; i++) length += Vector3.Distance(path.corners[i - 1], path.corners[i]);
            // The side crossings measure 5.5 in a straight line, so a path longer than 6.5 has
            // gone round some other way.
            Assert.InRange(length, 0f, Vector3.Distance(from, to) + 1f);
        }
    }

    /// <summary>
    /// The two cases stand on opposite sides of the door, each facing it. From -13.7 looking toward
    /// -X it opens to -1, from -18.3 looking toward +X to 1.
    /// </summary>
    [Theory]
    [InlineData(-13.7f, -90f, -1)]
    [InlineData(-18.3f, 90f, 1)]
    public void Act_opens_the_lounge_door_away_from_the_player_and_the_next_start_finds_it_open_in_place(float x, float yaw, int expected)
    {
        StartPlay();
        var lounge = DoorAt("LoungeDoor");
        Stand(new Vector3(x, 0f, -1.3f), yaw);
        Assert.Same(lounge, ActTarget);
        InputManager.SetButtonDown("Act");
        // Long enough for the swing to end, as the final angle is kept and compared after the
        // restart.
        Runtime.Frames(90);
        Assert.Equal(expected, lounge.doorState);
        // 99 is no door state, so a key that was never written fails the check instead of passing
        // as shut.
        Assert.Equal(expected, Prefs.GetInt("DoorStateLoungeDoor", 99));
        float open = LeafYaw(lounge);
        Assert.InRange(MathF.Abs(open), 85f, 95f);
        Assert.True(Obstacle(lounge).enabled);

        Restart();
        StartPlay();
        // Fetched again because the old reference belongs to the scene before the restart.
        lounge = DoorAt("LoungeDoor");
        Assert.Equal(expected, lounge.doorState);
        // Only three frames have run since the start, far fewer than the swing was given, so the
        // leaf must be put at its open angle directly.
        Assert.InRange(MathF.Abs(LeafYaw(lounge) - open), 0f, 1f);
        Assert.True(Obstacle(lounge).enabled);
    }

    [Fact]
    public void The_gate_shuts_on_act_and_only_then_offers_its_wicket_which_opening_the_gate_shuts_again()
    {
        StartPlay();
        var gate = DoorAt("MainGate");
        var wicket = DoorAt("MainGate/LeafLeft/Wicket");
        // The right-hand leaf with the wicket stands open against the front wall: aimed at the wicket, the gate is offered.
        Stand(new Vector3(0f, 0f, -10f), 41f);
        // The wicket is disabled while the gate is open, so the view passes to the gate behind it.
        Assert.Same(gate, ActTarget);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(90);
        Assert.Equal(0, gate.doorState);
        Assert.InRange(MathF.Abs(LeafYaw(gate)), 0f, 1f);
        // Shutting the gate is what brings the wicket back into use.
        Assert.False(wicket.disable);

        Stand(new Vector3(0f, 0f, -10f), 14f);
        // Yaw is now 14 and not 41, since the wicket has moved with its leaf into the shut
        // position.
        Assert.Same(wicket, ActTarget);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        Assert.Equal(-1, wicket.doorState);

        // Through the wicket into the test hall, then the gate again from there.
        Stand(new Vector3(1f, 0f, -3f), -160f);
        Assert.Same(gate, ActTarget);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(90);
        Assert.Equal(1, gate.doorState);
        // The wicket was left open, so the gate has to shut it as it opens. The saved state must
        // follow too, or the next start would find the wicket open.
        Assert.Equal(0, wicket.doorState);
        Assert.True(wicket.disable);
        Assert.Equal(0, Prefs.GetInt("DoorStateWicket", 99));
        // The gate leaf swings to about 140 degrees, well beyond the right angle of the lounge
        // door.
        Assert.InRange(MathF.Abs(LeafYaw(gate)), 135f, 145f);
    }

    [Fact]
    public void The_office_door_slides_open_for_the_player_and_shuts_once_he_has_gone()
    {
        StartPlay();
        var office = DoorAt("OfficeDoor");
        var leaf = office.Doors[0].Pivot!;
        var closed = leaf.localPosition;
        // No button is pressed in this test: standing near is enough to open the door, and moving
        // away shuts it.
        Stand(new Vector3(14.3f, 0f, 13f), 0f);
        Runtime.Frames(60);
        Assert.NotEqual(0, office.doorState);
        // This door slides, so its travel shows in the pivot's position and not in its angle.
        Assert.InRange(Vector3.Distance(leaf.localPosition, closed), 1.5f, 2.5f);
        // A door that follows the player's presence saves no state, so it does not reopen on the
        // next start.
        Assert.False(Prefs.HasKey("DoorStateOfficeDoor"));

        Stand(new Vector3(14.3f, 0f, 7f), 0f);
        // Longer than the wait for opening, to cover any delay before the leaf starts back as well
        // as the slide itself.
        Runtime.Frames(150);
        Assert.Equal(0, office.doorState);
        Assert.InRange(Vector3.Distance(leaf.localPosition, closed), 0f, 0.01f);
    }

    [Fact]
    public void A_placed_door_wall_opens_its_leaf_and_a_placed_cabinet_its_front()
    {
        StartPlay();
        var wall = EngineObject.Instantiate(Resources.LoadTemplate(Quabo.Scenes.Building.PartTemplateBuilder.TemplatePathPrefix + "wall_door")!);
        // Clear of the breakable wall at z 8.
        wall.transform.position = new Vector3(6f, 0f, 4f);
        var cabinet = EngineObject.Instantiate(Resources.LoadTemplate(Quabo.Scenes.Building.PartTemplateBuilder.TemplatePathPrefix + "cabinet")!);
        cabinet.transform.position = new Vector3(-6f, 0f, 6f);
        Runtime.Frames(2);

        var door = wall.GetComponentInChildren<Door>()!;
        Assert.Equal(0, door.doorState);
        Assert.Equal("", door.doorID);
        // On the +Z side of the wall, 2.5 away, and turned by 180 degrees to face it.
        Stand(new Vector3(6.2f, 0f, 6.5f), 180f);
        Assert.Same(door, ActTarget);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        Assert.Equal(-1, door.doorState);
        Assert.InRange(MathF.Abs(LeafYaw(door)), 85f, 95f);
        // Opening the placed door must leave no saved state behind. The main gate's key is let
        // through, as it does not come from this door.
        Assert.DoesNotContain(Prefs.Keys, k => k.StartsWith("DoorState", StringComparison.Ordinal) && k != "DoorStateMainGate");

        var opener = cabinet.GetComponentInChildren<Opener>()!;
        // The view is tipped 35 degrees down, because the cabinet front sits below eye height.
        Stand(new Vector3(-6f, 0f, 7.4f), 180f, 35f);
        Assert.Same(opener, ActTarget);
        Assert.Equal("item_open", ActTarget!.interfaceName);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        Assert.True(opener.opened);
        // The offered action follows the state, so the same target reads as opening before the
        // press and as closing after it.
        Assert.Equal("item_close", opener.interfaceName);
        // The sign depends on which side the front is hinged, so only the size of the turn is
        // checked.
        Assert.InRange(MathF.Abs(Wrap(QuaternionUtil.ToEuler(opener.doors[0].Pivot!.localRotation).Y)), 100f, 110f);
    }
}
