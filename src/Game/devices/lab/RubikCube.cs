/*
 * Takes a use from OnInteract to ShuffleCube, which picks the next state and starts a Turn for
 * each entry listed under it. A Turn gathers the pieces of a face under a temporary handler and
 * spins that. On completion the pieces go back to parent, are snapped to the grid and have their
 * logical positions read again, which the next choice of a face depends on. Start has to collect
 * the pieces before the first use.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Hollin;
using Engine.Audio;
using Keldra.Interactions;

namespace _Game.Scripts.Items;

/// <summary>
/// A 3 × 3 × 3 puzzle cube: a use makes it hop and turns one or more faces, walking a designer sequence of states
/// forward or back at random.
/// </summary>
public class RubikCube : Interactable, ICommandAssignable
{
    const string HandlerName = "CubicHandler";
    const int ForwardChance = 30;

    public Transform? parent;
    public Rigidbody? rigidbody;
    public float force;
    public float animationTime = 0.3f;
    public SerializableDictionary<int, CubicCombinator[]> combinators = new();
    public AudioClip? clip;
    public List<string> applicableCommands = new() { "Use" };
    public List<RubikCubePiece> pieces = new();
    public bool isAnimationRun;
    public int currentCubicState = -1;

    /// <summary>Draws 0..99 for each step of the sequence; tests fix it.</summary>
    public Func<int>? draw;

    /// <summary>
    /// Turns started and not yet finished; isAnimationRun is cleared only when this is back at
    /// zero.
    /// </summary>
    int running;

    public List<string> ApplicableCommands => applicableCommands;

    protected override void Start()
    {
        pieces.Clear();
        if (parent != null) parent.gameObject.GetComponentsInChildren(true, pieces);
        foreach (var piece in pieces) TrySetPos(piece);
    }

    static void TrySetPos(RubikCubePiece piece)
    {
        // Caught for each piece on its own, so one off the grid does not keep the rest from
        // getting their positions. GetPositionBy has logged the error before it throws.
        try { piece.SetPos(); }
        catch (ArgumentException) { }
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        base.OnInteract(ability);
        if (clip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(clip, 1f);
        ShuffleCube();
    }

    /// <summary>
    /// The face lists are worked out from the logical positions at each read: y separates down and
    /// up, z left and right, x back and forward.
    /// </summary>
    public List<RubikCubePiece> DownPieces => pieces.Where(p => p.LogicalPosition.y == -1).ToList();
    public List<RubikCubePiece> UpperPieces => pieces.Where(p => p.LogicalPosition.y == 1).ToList();
    public List<RubikCubePiece> RightPieces => pieces.Where(p => p.LogicalPosition.z == 1).ToList();
    public List<RubikCubePiece> LeftPieces => pieces.Where(p => p.LogicalPosition.z == -1).ToList();
    public List<RubikCubePiece> ForwardPieces => pieces.Where(p => p.LogicalPosition.x == 1).ToList();
    public List<RubikCubePiece> BackPieces => pieces.Where(p => p.LogicalPosition.x == -1).ToList();

    public List<RubikCubePiece> GetPiecesByMoveType(CubicMoveType moveType)
    {
        var list = moveType switch
        {
            CubicMoveType.DownPieces => DownPieces,
            CubicMoveType.UpperPieces => UpperPieces,
            CubicMoveType.RightPieces => RightPieces,
            CubicMoveType.LeftPieces => LeftPieces,
            CubicMoveType.ForwardPieces => ForwardPieces,
            CubicMoveType.BackPieces => BackPieces,
            _ => throw new ArgumentOutOfRangeException(nameof(moveType)),
        };
        // A wrong count is only reported; the turn goes on with the pieces that were found.
        if (list.Count != 9)
            EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "Face {0} has {1} pieces instead of 9. Check LogicalPosition values.", moveType, list.Count));
        return list;
    }

    public void UpdatePosition()
    {
        try
        {
            // The first piece off the grid ends this loop, and the pieces after it keep their
            // earlier logical positions.
            foreach (var piece in pieces) piece.SetPos();
        }
        catch (ArgumentException e)
        {
            EngineLog.LogError("Failed to update positions: " + e.Message);
        }
    }

    public static float SnapCoordinate(float coord) => RubikCubePiece.GridValues[RubikCubePiece.NearestIndex(coord, out _)];

    public static void SnapToGrid(RubikCubePiece piece)
    {
        var p = piece.transform.localPosition;
        // Takes out the rounding error a turn leaves in the position. Left in, it could add up
        // over many turns until it passes the tolerance and SetPos throws. The rotation is not
        // touched.
        piece.transform.localPosition = new Vector3(SnapCoordinate(p.X), SnapCoordinate(p.Y), SnapCoordinate(p.Z));
    }

    public void ShuffleCube()
    {
        // The hop comes before the check below, so a use during a turn still lifts the cube but
        // starts no new turn.
        if (rigidbody != null) rigidbody.AddForce(transform.up * force, ForceMode.Impulse);
        if (isAnimationRun) return;
        // Starts the sequence over when the state is unknown, negative or the last one. The test
        // uses Count, so the keys are expected to run from 0 without gaps: with four entries,
        // state 3 goes to −1 here and to 0 below.
        if (!combinators.ContainsKey(currentCubicState) || currentCubicState >= combinators.Count - 1 || currentCubicState < 0)
            currentCubicState = -1;
        // Copies of a part carry no delegates: without a fixed draw, the shared random source.
        int r = draw != null ? draw() : RandomSource.Range(0, 100);
        // From state 2, a draw of 10 leads to 3 and a draw of 50 to 1. States −1 and 0 go up
        // whatever is drawn.
        if (r < ForwardChance || currentCubicState <= 0) currentCubicState += 1;
        else currentCubicState -= 1;
        if (!combinators.TryGetValue(currentCubicState, out var turns) || turns == null) return;
        foreach (var turn in turns)
        {
            if (turn == null) continue;
            var rotation = r < ForwardChance ? -turn.MovePosition : turn.MovePosition;
            Turn(rotation, turn.MoveType);
        }
    }

    void Turn(Vector3 rotation, CubicMoveType moveType)
    {
        if (parent == null) return;
        isAnimationRun = true;
        running++;
        var handler = new GameObject(HandlerName).transform;
        handler.SetParent(parent, false);
        handler.localPosition = Vector3.Zero;
        handler.localRotation = Quaternion.Identity;
        // Logical positions change only when a turn completes, so turns started together choose
        // from the same layout. Faces turned together should share no piece, as with up and down,
        // because a shared one would move to the later handler.
        var face = GetPiecesByMoveType(moveType);
        foreach (var piece in face) piece.transform.SetParent(handler, true);
        handler.LocalRotateTo(rotation, animationTime).SetTarget(this).OnComplete(() =>
        {
            foreach (var piece in face)
            {
                if (piece == null) continue;
                piece.transform.SetParent(parent, true);
                SnapToGrid(piece);
            }
            // Pieces of a turn still running keep their local position under their own handler,
            // which sits at the centre of parent, so they read the same as before it began.
            UpdatePosition();
            // Several turns of one state run side by side; the cube is free once the last has ended.
            if (--running <= 0)
            {
                running = 0;
                isAnimationRun = false;
            }
            Destroy(handler.gameObject);
        });
    }

    protected override void OnDestroy()
    {
        // The turns carry this cube as their target, so this ends them before their callbacks can
        // work on a destroyed cube.
        Tween.Kill(this);
        base.OnDestroy();
    }
}
