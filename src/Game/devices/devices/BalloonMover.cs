/*
 * Moves its object endlessly through a single looping tween held in _movementSequence. Start
 * records the resting position and, after an optional random delay, StartMovement builds either
 * the bobbing or the oval tween round that position. Disabling pauses the tween and enabling
 * resumes it, while ChangeMovementType discards it and builds another. The pending delay and the
 * running tween are both killed on destruction.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// Keeps a floating thing moving for ever: bobbing up and down, or round an upright oval in the world's x-y plane.
/// With randomisation each balloon draws its own sizes, durations and start delay, so several never move in step.
/// </summary>
public class BalloonMover : Behaviour
{
    public enum MovementType
    {
        VerticalOscillation = 0,
        OvalMovement = 1,
    }

    const int OvalPoints = 8, PathSubdivisions = 10;

    public MovementType movementType;
    public float verticalRange = 2f;
    public float verticalDuration = 3f;
    public float ovalWidth = 3f;
    public float ovalHeight = 2f;
    public float ovalDuration = 8f;
    public bool useRandomization = true;
    public float randomRangeMultiplier = 0.3f;
    public float randomDurationMultiplier = 0.2f;
    public float randomStartDelay = 1f;
    public Vector3 _startPosition;
    public Tween? _movementSequence;

    Tween? startDelay;
    /// <summary>
    /// Set when Start finds a duration of 0 or less; from then on ChangeMovementType records the
    /// new type but starts nothing.
    /// </summary>
    bool refused;

    protected override void Start()
    {
        _startPosition = transform.position;
        // A zero-length loop would go round every frame.
        if (verticalDuration <= 0f || ovalDuration <= 0f)
        {
            refused = true;
            EngineLog.LogWarning($"Balloon '{name}' stays still: its durations must be above 0 (vertical {verticalDuration}, oval {ovalDuration})", this);
            return;
        }
        // A negative randomStartDelay counts as 0, and a delay of 0 starts the movement within
        // Start itself.
        float delay = useRandomization ? RandomSource.Range(0f, MathF.Max(0f, randomStartDelay)) : 0f;
        if (delay <= 0f) StartMovement();
        else startDelay = Tween.DelayedCall(delay, StartMovement, ignoreTimeScale: true).SetTarget(this);
    }

    public void ChangeMovementType(MovementType type)
    {
        // A delay still pending has to go too, or its callback would start a second tween beside
        // the one built below.
        startDelay?.Kill();
        startDelay = null;
        _movementSequence?.Kill();
        _movementSequence = null;
        movementType = type;
        if (refused) return;
        transform.position = _startPosition;
        StartMovement();
    }

    public void ToggleMovement()
    {
        // Nothing to toggle while the start delay runs or after a refusal.
        if (_movementSequence == null) return;
        if (_movementSequence.IsPlaying()) _movementSequence.Pause();
        else _movementSequence.Play();
    }

    protected override void OnEnable() => _movementSequence?.Play();

    protected override void OnDisable() => _movementSequence?.Pause();

    protected override void OnDestroy()
    {
        startDelay?.Kill();
        _movementSequence?.Kill();
        _movementSequence = null;
    }

    void StartMovement()
    {
        startDelay = null;
        if (!EngineObject.IsAlive(this)) return;
        _movementSequence = movementType == MovementType.OvalMovement ? Oval() : Bobbing();
    }

    /// <summary>
    /// A new draw on each read, so Oval gets different factors for width and height. A multiplier
    /// of 0.3 gives 0.7 to 1.3, turning a range of 2 into 1.4 to 2.6.
    /// </summary>
    float RangeFactor => useRandomization ? RandomFactor(randomRangeMultiplier) : 1f;
    float DurationFactor => useRandomization ? RandomFactor(randomDurationMultiplier) : 1f;

    static float RandomFactor(float m) => RandomSource.Range(1f - m, 1f + m);

    Tween Bobbing()
    {
        float range = verticalRange * RangeFactor;
        float duration = verticalDuration * DurationFactor;
        var t = transform;
        var up = Vector3.UnitY * range;
        var sequence = Tween.Sequence();
        // Half the time for half the way keeps the pace even: unrandomised defaults give 2 up in
        // 1.5 s, 4 down in 3 s and 2 up in 1.5 s, so a full loop lasts twice verticalDuration.
        sequence.Append(t.MoveTo(_startPosition + up, duration / 2f).SetEase(Ease.InOutSine));
        sequence.Append(t.MoveTo(_startPosition - up, duration).SetEase(Ease.InOutSine));
        sequence.Append(t.MoveTo(_startPosition, duration / 2f).SetEase(Ease.InOutSine));
        return sequence.SetLoops(-1).SetTarget(this);
    }

    Tween Oval()
    {
        float width = ovalWidth * RangeFactor;
        float height = ovalHeight * RangeFactor;
        float duration = ovalDuration * DurationFactor;
        var points = new Vector3[OvalPoints];
        for (int i = 0; i < OvalPoints; i++)
        {
            // Point 0 is the top of the oval and point 2 its +x side, 1.5 from the centre at width
            // 3. The start position is the centre and not on the path.
            float angle = i * MathF.PI * 2f / OvalPoints;
            points[i] = _startPosition + new Vector3(width / 2f * MathF.Sin(angle), height / 2f * MathF.Cos(angle), 0f);
        }
        // Linear easing avoids a slowdown at the seam where one round meets the next.
        return transform.PathMove(points, duration, PathType.CatmullRom, closed: true, subdivisions: PathSubdivisions)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
    }
}
