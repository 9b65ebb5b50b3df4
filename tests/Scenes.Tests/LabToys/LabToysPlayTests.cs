/*
 * Plays with the test hall's ram and cube in the Play scene. StartPlay has to come first, since
 * Player and Hall look objects up by name in the running scene. For the toys worked by the player,
 * StandAndLook moves the body and turns the camera, the test confirms which interface "Act" is
 * bound to, and only then is the button pressed and the result read from transforms and the log.
 * The teammate test skips input and asks the ram directly where to stand.
 */
using System.Numerics;
using _Game.Scripts.Items;
using CrossPlatformInput;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.LabToys;

/// <summary>The test hall's toys in the play scene, used the way the player uses them.</summary>
public class LabToysPlayTests : ScenesFixture
{
    GameObject Player => GameObject.Find("Player")!;

    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    /// <summary>Puts the player at a spot looking at a point, and lets the finder settle.</summary>
    void StandAndLook(Vector3 feet, Vector3 at)
    {
        Player.GetComponent<Rigidbody>()!.position = feet + new Vector3(0f, 0.05f, 0f);
        // The camera has to follow the moved body before the eye position is read, or the angles
        // would be worked out from the old spot.
        Runtime.Frames(2);
        var eye = Camera.main!.transform.position;
        var d = Vector3.Normalize(at - eye);
        // Yaw is 0 along +Z and 90 along +X. Pitch is negated because looking down is positive: a
        // direction of (0, -0.5, 0.866) gives yaw 0 and pitch 30.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
    }

    static Transform Hall(string path) => GameObject.Find("Level")!.transform.Find("TestHall/" + path)!;

    [Fact]
    public void Act_at_the_ram_swings_it_back_kicks_it_forward_and_knocks_its_crate_away()
    {
        StartPlay();
        var log = CaptureLog();
        var post = Hall("Ram/FramePost");
        var target = Hall("RamTarget");
        var start = target.position;
        StandAndLook(new Vector3(post.position.X, 0f, post.position.Z - 2.5f), post.position);
        // Confirms the aim before the press, so a button bound to something else fails here and
        // not as a ram that does not move.
        Assert.IsType<Ram>(EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act"));

        InputManager.SetButtonDown("Act");
        Runtime.Frames(240);

        Assert.Contains(log, l => l.Message == "Push");
        // The value is the last word of each matching line, parsed with the invariant culture so a
        // decimal point reads the same under any regional setting.
        var hits = log.Where(l => l.Message.StartsWith("[Ram] Calculate ")).Select(l => float.Parse(l.Message.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Contains(hits, v => v > 0.4f);
        Assert.True(Vector3.Distance(start, target.position) > 0.3f, $"the crate stays at {target.position}");
        Assert.True(target.position.X < start.X, "the crate flies toward the hall's left wall");
    }

    [Fact]
    public void Act_at_the_cube_three_times_turns_its_faces_and_leaves_every_piece_on_the_grid()
    {
        StartPlay();
        var log = CaptureLog();
        var cube = Hall("RubikCube");
        var pieces = cube.GetComponentsInChildren<RubikCubePiece>();
        // World rotations are kept per piece, because the grid check further down cannot tell a
        // turned cube from an untouched one.
        var before = pieces.ToDictionary(p => p, p => p.transform.rotation);
        StandAndLook(new Vector3(cube.position.X, 0f, cube.position.Z - 2f), cube.position + new Vector3(0f, 0.45f, 0f));
        Assert.IsType<RubikCube>(EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act"));

        for (int i = 0; i < 3; i++)
        {
            InputManager.SetButtonDown("Act");
            // Each turn gets 90 frames to finish before the next press, and the last one gets 30
            // more, so no piece is measured halfway between grid places.
            Runtime.Frames(90);
        }
        Runtime.Frames(30);

        // A 3 by 3 by 3 cube has 27 places, and the hidden middle one has no piece; that is also
        // why no piece may sit at zero.
        Assert.Equal(26, pieces.Length);
        foreach (var piece in pieces)
        {
            var p = piece.transform.localPosition;
            Assert.All(new[] { p.X, p.Y, p.Z }, c => Assert.Contains(RubikCubePiece.GridValues, g => MathF.Abs(g - c) <= 0.01f));
            Assert.NotEqual(Vector3.Zero, p);
        }
        // 80 degrees leaves some slack below a quarter turn, and eight is one less than the nine
        // pieces of a face.
        int turned = pieces.Count(p => AngleBetween(before[p], p.transform.rotation) >= 80f);
        Assert.True(turned >= 8, $"only {turned} pieces turned");
        Assert.DoesNotContain(log, l => l.Message.StartsWith("Face "));
    }

    [Fact]
    public void A_teammate_coming_to_the_ram_from_either_side_stands_on_the_walkable_floor_a_metre_short_of_it()
    {
        StartPlay();
        var ram = Hall("Ram").GetComponentInChildren<Ram>()!;
        Assert.NotNull(ram.interactPoint);
        var centre = ram.interactPoint!.position;
        Assert.InRange(centre.Y, -0.01f, 0.01f);
        foreach (var from in new[] { centre + new Vector3(0f, 0f, -6f), centre + new Vector3(0f, 0f, 4f), centre + new Vector3(-5f, 0f, -3f) })
        {
            var spot = ram.GetInteractPoint(from);
            // The expected spot is one metre back from the centre along the approach. Coming from
            // (0, 0, -6) relative to it, toward is (0, 0, 1) and the spot is (0, 0, -1); half a
            // metre of slack allows for fitting it to the mesh.
            var toward = Vector3.Normalize(new Vector3(centre.X - from.X, 0f, centre.Z - from.Z));
            Assert.InRange(Vector3.Distance(spot, centre - toward), 0f, 0.5f);
            Assert.True(Engine.Navigation.NavMesh.SamplePosition(spot, out var hit, 0.05f, Engine.Navigation.NavMesh.AllAreas), $"{spot} from {from} is off the mesh");
            Assert.InRange(Vector3.Distance(hit.position, spot), 0f, 0.05f);
        }
        // Far from any walkable floor the teammate goes to the interact point itself.
        var high = new GameObject("High").transform;
        // Both the point and the approach are 30 m up, so there is no floor near the stand-off
        // spot, and the exact comparison demands the interact point unchanged.
        high.position = centre + new Vector3(0f, 30f, 0f);
        ram.interactPoint = high;
        Assert.Equal(high.position, ram.GetInteractPoint(centre + new Vector3(0f, 30f, -6f)));
    }

    /// <summary>
    /// Gives the angle in degrees between two rotations. The absolute value is needed because q and
    /// -q are the same rotation, and the cap at 1 keeps rounding from making Acos return NaN. A
    /// quarter turn has a dot of 0.7071, so 2 × 45 = 90.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
