/*
 * Checks a cube of 26 pieces that turns its faces through a fixed sequence of states, one state
 * for each use. Rig() builds the pieces on a grid of -G, 0 and G and replaces the random draw with
 * a queue, so each test chooses its path. ShuffleCube hops the body, picks a state and starts a
 * timed turn; frames must then run until the turn ends, because a use during a turn changes no
 * state. The rest covers the link between local positions and logical cells: reading, snapping,
 * refusing stray values and counting the nine pieces of a face.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Hollin;

namespace Game.Tests.Devices.Lab;

public class RubikCubeTests : GameFixture
{
    const float G = RubikCubePiece.GridValue;

    /// <summary>A cube on a floating body with its 26 pieces and the given sequence; the draw comes from the queue.</summary>
    static RubikCube Rig(Queue<int> draws, params CubicCombinator[][] states)
    {
        var go = new GameObject("Cube");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 4f;
        var pieces = new GameObject("Pieces");
        pieces.transform.SetParent(go.transform, false);
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    // The centre cell is left out, which makes 26 pieces of the 27 cells.
                    if (x == 0 && y == 0 && z == 0) continue;
                    var piece = new GameObject($"P{x}{y}{z}");
                    piece.transform.SetParent(pieces.transform, false);
                    piece.transform.localPosition = new Vector3(x * G, y * G, z * G);
                    piece.AddComponent<RubikCubePiece>();
                }
        var cube = go.AddComponent<RubikCube>();
        cube.parent = pieces.transform;
        cube.rigidbody = body;
        cube.force = 8f;
        // A turn lasts 0.1 s, about 6 frames, so the 10 or 12 frames the tests wait after a use
        // are enough for it to finish.
        cube.animationTime = 0.1f;
        // Once the queue is empty each draw is 50, which is not under thirty and so gives a turn
        // as written.
        cube.draw = () => draws.Count > 0 ? draws.Dequeue() : 50;
        cube.combinators = new SerializableDictionary<int, CubicCombinator[]>();
        for (int i = 0; i < states.Length; i++) cube.combinators[i] = states[i];
        go.SetActive(true);
        Runtime.Frames(1);
        return cube;
    }

    /// <summary>
    /// MovePosition holds Euler angles in degrees, not a position. In the turns below the upper
    /// face goes about Y, the front face about X and the right face about Z.
    /// </summary>
    static CubicCombinator[] Turn(CubicMoveType face, Vector3 angles) => [new CubicCombinator { MoveType = face, MovePosition = angles }];
    static readonly CubicCombinator[] Up = Turn(CubicMoveType.UpperPieces, new Vector3(0f, 90f, 0f));
    static readonly CubicCombinator[] Front = Turn(CubicMoveType.ForwardPieces, new Vector3(90f, 0f, 0f));
    static readonly CubicCombinator[] Right = Turn(CubicMoveType.RightPieces, new Vector3(0f, 0f, 90f));

    [Theory]
    [InlineData(-G, -1)]
    [InlineData(0f, 0)]
    [InlineData(G, 1)]
    [InlineData(G - 0.049f, 1)]
    [InlineData(-G + 0.049f, -1)]
    [InlineData(0.049f, 0)]
    public void A_local_coordinate_within_the_tolerance_of_a_grid_value_reads_as_its_cell(float coordinate, int cell)
    {
        var piece = new GameObject("Piece").AddComponent<RubikCubePiece>();
        Assert.Equal(cell, piece.GetPositionBy(coordinate));
    }

    [Fact]
    public void A_coordinate_off_the_grid_is_logged_with_its_distance_and_refused()
    {
        var piece = new GameObject("Stray").AddComponent<RubikCubePiece>();
        var log = CaptureLog();
        // The nearest grid value to 0.4 is G, about 0.105 away, while the 0.049 offsets of the
        // test above are accepted. The refusal is both logged and thrown.
        var e = Assert.Throws<ArgumentException>(() => piece.GetPositionBy(0.4f));
        Assert.Equal("Invalid position: 0.4", e.Message);
        Assert.Contains(log, l => l.Level == LogLevel.Error
            && l.Message.StartsWith($"Position 0.4 for Stray is too far from expected values (-{G}, 0, {G}). Difference: 0.105"));
    }

    [Theory]
    [InlineData(G / 2f, 0f)]    // halfway between 0 and +: the first, 0
    [InlineData(-G / 2f, -G)]   // halfway between − and 0: the first, −
    [InlineData(0.31f, G)]
    [InlineData(-0.02f, 0f)]
    public void Snapping_takes_the_nearest_grid_value_and_the_first_of_a_tie(float coordinate, float snapped)
    {
        Assert.Equal(snapped, RubikCube.SnapCoordinate(coordinate));
    }

    [Fact]
    public void The_hidden_centre_is_refused_and_an_off_grid_piece_stops_the_update_for_those_after_it()
    {
        var cube = Rig(new Queue<int>(), Up);
        var log = CaptureLog();
        var first = cube.pieces[0];
        var kept = first.LogicalPosition;
        first.transform.localPosition = Vector3.Zero;
        // The centre cell only gives a warning and keeps the old logical position, unlike an
        // off-grid coordinate, which throws.
        first.SetPos();
        Assert.Equal(kept, first.LogicalPosition);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Invalid position for {first.name}: "));

        // The second piece moves off the grid; the last moves to another cell, which the stopped pass never reads.
        first.transform.localPosition = new Vector3(-G, -G, -G);
        cube.pieces[1].transform.localPosition = new Vector3(0.15f, 0f, 0f);
        var last = cube.pieces[^1];
        var lastBefore = last.LogicalPosition;
        last.transform.localPosition = new Vector3(-G, G, 0f);
        // UpdatePosition turns the exception into an error in the log, so the caller sees no throw
        // and the pieces after the stray one keep their former cells.
        cube.UpdatePosition();
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message == "Failed to update positions: Invalid position: 0.15");
        Assert.Equal(lastBefore, last.LogicalPosition);
    }

    /// <summary>
    /// In a sequence of three, state 0 leads to 1 whatever the draw, and state 2 leads back to 0.
    /// Only at state 1 does the draw decide, which is the third one here: 50 goes back to 0, while
    /// 10 and 29 go on to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 50, 50, 50 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 50, 50, 10, 50 }, new[] { 0, 1, 2, 0 })]
    [InlineData(new[] { 10, 10, 10, 10 }, new[] { 0, 1, 2, 0 })]
    [InlineData(new[] { 50, 50, 29, 30 }, new[] { 0, 1, 2, 0 })]
    public void The_cube_walks_its_sequence_forward_from_the_start_and_back_from_the_middle_seven_times_in_ten(int[] draws, int[] visited)
    {
        var cube = Rig(new Queue<int>(draws), Up, Right, Up);
        var states = new List<int>();
        for (int i = 0; i < draws.Length; i++)
        {
            cube.ShuffleCube();
            states.Add(cube.currentCubicState);
            // Without this wait the next use would fall into the running turn and leave the state
            // as it was.
            Runtime.Frames(12);
        }
        Assert.Equal(visited, states);
    }

    [Theory]
    [InlineData(50, 90f)]
    [InlineData(10, -90f)]
    public void A_turn_goes_as_written_or_reversed_when_the_draw_is_under_thirty(int draw, float angle)
    {
        var cube = Rig(new Queue<int>([draw]), Front);
        var piece = cube.pieces.Single(p => p.name == "P111");
        var start = piece.transform.localPosition;
        cube.ShuffleCube();
        Assert.True(cube.isAnimationRun);
        Runtime.Frames(12);
        Assert.False(cube.isAnimationRun);
        // The expected place is the starting corner turned about the cube's centre and then
        // snapped, since the piece must end exactly on grid values and not merely near them.
        var expected = Vector3.Transform(start, QuaternionUtil.Euler(angle, 0f, 0f));
        Assert.Equal(new Vector3(RubikCube.SnapCoordinate(expected.X), RubikCube.SnapCoordinate(expected.Y), RubikCube.SnapCoordinate(expected.Z)), piece.transform.localPosition);
        Assert.Same(cube.parent, piece.transform.parent);
        // No child of this name may remain under the pieces' parent once the turn is over, and the
        // piece must be back under that parent.
        Assert.Null(cube.parent!.Find("CubicHandler"));
    }

    [Fact]
    public void After_many_turns_every_face_holds_nine_pieces_on_exact_grid_values()
    {
        // The fixed seed makes the forty draws, and so the whole walk, the same on each run.
        var random = new Random(7);
        var draws = new Queue<int>(Enumerable.Range(0, 40).Select(_ => random.Next(100)));
        // One state may hold several combinators: here the upper and lower faces turn in the same
        // step.
        var both = new[] { Up[0], new CubicCombinator { MoveType = CubicMoveType.DownPieces, MovePosition = new Vector3(0f, -90f, 0f) } };
        var cube = Rig(draws, Up, Right, both, Front, Up);
        var log = CaptureLog();
        for (int i = 0; i < 40; i++)
        {
            cube.ShuffleCube();
            Runtime.Frames(10);
        }
        foreach (CubicMoveType face in Enum.GetValues<CubicMoveType>()) Assert.Equal(9, cube.GetPiecesByMoveType(face).Count);
        Assert.All(cube.pieces, p => Assert.All(new[] { p.transform.localPosition.X, p.transform.localPosition.Y, p.transform.localPosition.Z },
            c => Assert.Contains(c, RubikCubePiece.GridValues)));
        // With 26 distinct cells no two pieces have landed on the same spot, which the face counts
        // alone would not show.
        Assert.Equal(26, cube.pieces.Select(p => p.LogicalPosition).Distinct().Count());
        Assert.DoesNotContain(log, l => l.Message.StartsWith("Face "));
    }

    [Fact]
    public void A_face_short_of_nine_warns_and_an_unknown_face_is_refused()
    {
        var cube = Rig(new Queue<int>(), Up);
        var log = CaptureLog();
        // Moving one upper piece to a cell with y = 0 leaves eight in the face. The short list is
        // still returned, with a warning, whereas a face value outside the enum throws.
        cube.pieces.First(p => p.LogicalPosition.y == 1).LogicalPosition = (0, 0, 1);
        Assert.Equal(8, cube.GetPiecesByMoveType(CubicMoveType.UpperPieces).Count);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message == "Face UpperPieces has 8 pieces instead of 9. Check LogicalPosition values.");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => cube.GetPiecesByMoveType((CubicMoveType)9));
        Assert.Equal("moveType", e.ParamName);
    }

    [Fact]
    public void A_use_during_a_turn_only_hops()
    {
        var cube = Rig(new Queue<int>(), Up, Right);
        cube.ShuffleCube();
        Runtime.Frames(1);
        float first = cube.rigidbody!.velocity.Y;
        // The hop is force over mass, 8 / 4 = 2 m/s, and with gravity off the speed is kept.
        Assert.Equal(2f, first, 1);
        cube.ShuffleCube();
        // The sequence has a second state, so staying at 0 shows that the use did not advance it,
        // although the body gained another 2 m/s.
        Assert.Equal(0, cube.currentCubicState);
        Assert.Equal(first + 2f, cube.rigidbody.velocity.Y, 1);
    }
}
