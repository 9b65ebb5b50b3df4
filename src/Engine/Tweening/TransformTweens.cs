/*
 * Builds tweens that write a transform's position, rotation or scale, tagged with that transform
 * as target so that KillTweens can find them. Plain moves, scales and FastBeyond360 turns hand
 * Tween.To a getter and a setter. The other turns, punches, shakes, paths and jumps register a
 * CurveTween with two lambdas that share captured locals: startup stores the starting pose, and
 * apply computes a full pose from it and the eased progress. Startup therefore has to run before
 * the first apply, and because each pose is worked out from the stored start, rounding errors
 * don't build up over frames.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    // ---- position ----------------------------------------------------------------------------------

    public static Tween MoveTo(this Transform t, Vector3 endValue, float duration)
        => Tween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    public static Tween LocalMoveTo(this Transform t, Vector3 endValue, float duration)
        => Tween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    public static Tween MoveX(this Transform t, float endValue, float duration) => Axis(t, 0, false, endValue, duration);
    public static Tween MoveY(this Transform t, float endValue, float duration) => Axis(t, 1, false, endValue, duration);
    public static Tween MoveZ(this Transform t, float endValue, float duration) => Axis(t, 2, false, endValue, duration);
    public static Tween LocalMoveX(this Transform t, float endValue, float duration) => Axis(t, 0, true, endValue, duration);
    public static Tween LocalMoveY(this Transform t, float endValue, float duration) => Axis(t, 1, true, endValue, duration);
    public static Tween LocalMoveZ(this Transform t, float endValue, float duration) => Axis(t, 2, true, endValue, duration);

    static Tween Axis(Transform t, int axis, bool local, float endValue, float duration)
        => Tween.To(
            () => Get(local ? t.localPosition : t.position, axis),
            v =>
            {
                // The vector is read afresh on each write, so the other two components keep
                // whatever was set meanwhile; MoveX and MoveY can thus run together on one
                // transform.
                if (local) t.localPosition = With(t.localPosition, axis, v);
                else t.position = With(t.position, axis, v);
            },
            endValue, duration).SetTarget(t);

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector arrives as a copy, so the caller's value is untouched and the result must be
    /// assigned back. An axis other than 0 or 1 means Z, as in Get.
    /// </summary>
    static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    // ---- rotation ----------------------------------------------------------------------------------

    /// <summary>Rotates the world rotation to the Euler angles (degrees) <paramref name="endValue"/>.</summary>
    public static Tween RotateTo(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, false, endValue, duration, mode);

    /// <summary>Rotates the local rotation to the Euler angles (degrees) <paramref name="endValue"/>.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, true, endValue, duration, mode);

    /// <summary>
    /// Chooses between three kinds of interpolation: Euler angles component by component, a growing
    /// local turn added to the start, or a spherical blend between two orientations. A mode that is
    /// neither FastBeyond360 nor LocalAxisAdd takes the last.
    /// </summary>
    static Tween Rotate(Transform t, bool local, Vector3 endEuler, float duration, RotateMode mode)
    {
        Quaternion Read() => local ? t.localRotation : t.rotation;
        void Write(Quaternion q) { if (local) t.localRotation = q; else t.rotation = q; }

        // Blending the angles as plain numbers keeps full turns: from yaw 0 to 360 the halfway
        // value is 180, whereas a quaternion blend would see two equal orientations and stand
        // still.
        if (mode == RotateMode.FastBeyond360)
            return Tween.To(() => QuaternionUtil.ToEuler(Read()), e => Write(QuaternionUtil.Euler(e)), endEuler, duration).SetTarget(t);

        Quaternion start = Quaternion.Identity;
        // Declared before the lambdas because they read tween.loopType while rendering, so a loop
        // type set after this method returns still counts.
        CurveTween tween = null!;
        if (mode == RotateMode.LocalAxisAdd)
        {
            // The angles are scaled before they become a quaternion, so turns beyond 360 survive;
            // multiplying on the right of start applies them about the local axes. Incremental
            // loops add whole turns: with 90 degrees, loop 2 at k = 0.5 gives 90 * 2.5 = 225
            // degrees from start.
            tween = new CurveTween(duration, Tween.defaultEase, () => start = Read(),
                (k, loop) => Write(Quaternion.Normalize(start * QuaternionUtil.Euler(endEuler * (k + (tween.loopType == LoopType.Incremental ? loop : 0))))));
        }
        else
        {
            var end = QuaternionUtil.Euler(endEuler);
            float stepDegrees = 0f;
            Vector3 stepAxis = Vector3.UnitY;
            tween = new CurveTween(duration, Tween.defaultEase,
                () =>
                {
                    start = Read();
                    // A quaternion and its negative are the same orientation, but a negative dot
                    // product means the long way round. From identity to yaw 270, W is about
                    // -0.71; negated it is 0.71, a turn of 90 degrees the other way.
                    if (Quaternion.Dot(start, end) < 0f) end = -end; // shortest way
                    // The step is the turn that carries start to end, so step * start equals end.
                    // It must be taken after the sign change, or it would describe the long way.
                    QuaternionUtil.ToAngleAxis(end * Quaternion.Inverse(start), out stepDegrees, out stepAxis);
                },
                (k, loop) =>
                {
                    var a = start;
                    var b = end;
                    // Loop 0 already runs from start to end, so only later incremental loops need
                    // shifted ends; other loop types reuse the same pair.
                    if (loop > 0 && tween.loopType == LoopType.Incremental)
                    {
                        // Turning start by whole steps makes each loop begin where the previous
                        // one ended. With a step of 90 degrees, loop 2 runs from 180 to 270
                        // degrees past start.
                        a = QuaternionUtil.AngleAxis(stepDegrees * loop, stepAxis) * start;
                        b = QuaternionUtil.AngleAxis(stepDegrees * (loop + 1), stepAxis) * start;
                    }
                    Write(Quaternion.Normalize(Quaternion.Slerp(a, b, k)));
                });
        }
        return Tween.Register(tween).SetTarget(t);
    }

    // ---- scale -------------------------------------------------------------------------------------

    public static Tween ScaleTo(this Transform t, Vector3 endValue, float duration)
        => Tween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, float endValue, float duration) => t.ScaleTo(new Vector3(endValue), duration);

    public static Tween ScaleX(this Transform t, float endValue, float duration) => ScaleAxis(t, 0, endValue, duration);
    public static Tween ScaleY(this Transform t, float endValue, float duration) => ScaleAxis(t, 1, endValue, duration);
    public static Tween ScaleZ(this Transform t, float endValue, float duration) => ScaleAxis(t, 2, endValue, duration);

    /// <summary>
    /// Works like Axis, but on the local scale alone: the other two components are read again at
    /// each write and kept.
    /// </summary>
    static Tween ScaleAxis(Transform t, int axis, float endValue, float duration)
        => Tween.To(() => Get(t.localScale, axis), v => t.localScale = With(t.localScale, axis, v), endValue, duration).SetTarget(t);

    // ---- punch and shake (linear unless eased otherwise; they end where they started) -------------

    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Filled when the tween starts up, not when this method is called, so a delayed or
        // sequenced punch swings around the position held at that moment. Each write is start plus
        // offset, which replaces other changes made to the local position meanwhile.
        Vector3 start = default;
        return Curve(t, duration, () => start = t.localPosition,
            k => t.localPosition = start + TweenMotion.Punch(punch, k, vibrato, elasticity));
    }

    /// <summary>A punch of the local rotation by Euler degrees <paramref name="punch"/>.</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // The punch is multiplied on the right of start, so its Euler angles act about the
        // object's own axes as they stood at startup.
        Quaternion start = Quaternion.Identity;
        return Curve(t, duration, () => start = t.localRotation,
            k => t.localRotation = Quaternion.Normalize(start * QuaternionUtil.Euler(TweenMotion.Punch(punch, k, vibrato, elasticity))));
    }

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Vector3 start = default;
        return Curve(t, duration, () => start = t.localScale,
            k => t.localScale = start + TweenMotion.Punch(punch, k, vibrato, elasticity));
    }

    /// <summary>
    /// Uses the same strength on X, Y and Z; pass a vector with a zero component to the other
    /// overload to give an axis no strength.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
        => t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut, mode);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        Vector3 start = default;
        // Stays empty until startup generates the offsets. Apply then only samples this one array
        // by progress, so rendering the same k again gives the same offset instead of a new random
        // one.
        Vector3[] pts = [];
        return Curve(t, duration,
            () => { start = t.localPosition; pts = TweenMotion.ShakePoints(duration, strength, vibrato, randomness, fadeOut, mode); },
            k => t.localPosition = start + TweenMotion.Sample(pts, k));
    }

    /// <summary>Shakes the local rotation; <paramref name="strength"/> is in degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        Quaternion start = Quaternion.Identity;
        Vector3[] pts = [];
        return Curve(t, duration,
            () => { start = t.localRotation; pts = TweenMotion.ShakePoints(duration, strength, vibrato, randomness, fadeOut, mode); },
            k => t.localRotation = Quaternion.Normalize(start * QuaternionUtil.Euler(TweenMotion.Sample(pts, k))));
    }

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        Vector3 start = default;
        Vector3[] pts = [];
        return Curve(t, duration,
            () => { start = t.localScale; pts = TweenMotion.ShakePoints(duration, strength, vibrato, randomness, fadeOut, mode); },
            k => t.localScale = start + TweenMotion.Sample(pts, k));
    }

    /// <summary>
    /// Shared by punches and shakes. It fixes a linear ease in place of Tween.defaultEase, and
    /// drops the loop index, so apply depends on progress alone and incremental loops don't shift
    /// the start.
    /// </summary>
    static Tween Curve(Transform t, float duration, Action startup, Action<float> apply)
        => Tween.Register(new CurveTween(duration, Ease.Linear, startup, (k, _) => apply(k))).SetTarget(t);

    // ---- paths and jumps ---------------------------------------------------------------------------

    /// <summary>
    /// Moves through <paramref name="waypoints"/> from the current position at constant speed; a closed
    /// path returns to where it started. Catmull-Rom paths are cut into <paramref name="subdivisions"/> per segment.
    /// </summary>
    public static Tween PathMove(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType pathType = PathType.Linear, bool closed = false, int subdivisions = 10)
        => Path(t, false, waypoints, duration, pathType, closed, subdivisions);

    public static Tween LocalPathMove(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType pathType = PathType.Linear, bool closed = false, int subdivisions = 10)
        => Path(t, true, waypoints, duration, pathType, closed, subdivisions);

    static Tween Path(Transform t, bool local, IReadOnlyList<Vector3> waypoints, float duration, PathType type, bool closed, int subdivisions)
    {
        // Copied at the call because the path is built only at startup; edits the caller makes to
        // the list in between have no effect. A null list throws here, not during playback.
        var copy = waypoints.ToArray();
        TweenPath? path = null;
        return Tween.Register(new CurveTween(duration, Tween.defaultEase,
            () => path = TweenPath.Build(local ? t.localPosition : t.position, copy, type, closed, subdivisions),
            (k, _) =>
            {
                // Here k is already eased, so any ease other than linear varies the pace along the
                // path. The path exists only once startup has built it from the current position.
                var p = path!.Evaluate(k);
                if (local) t.localPosition = p; else t.position = p;
            })).SetTarget(t);
    }

    /// <summary>Jumps to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static Tween JumpTo(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        Vector3 start = default;
        // Zero or negative counts become one hop, since Hop would stay flat at 0 jumps.
        int jumps = Math.Max(1, numJumps);
        // A UI rectangle is moved through its layout values, or the next layout pass would put it back.
        var rect = t.gameObject.GetComponent<UI.RectTransform>();
        // Start is the world position at startup, while the rectangle was looked up when JumpTo
        // was called; one added to the object later isn't noticed.
        return Tween.Register(new CurveTween(duration, Tween.defaultEase, () => start = t.position,
            (k, _) =>
            {
                // The hop is added along world Y on top of the straight line to endValue, so its
                // height is measured from that line and not from the ground or the start.
                var p = Vector3.Lerp(start, endValue, k) + Vector3.UnitY * Hop(jumpPower, jumps, k);
                // If the rectangle is destroyed while the tween runs, the jump carries on through
                // the plain world position.
                if (rect is not null && !rect.isDestroyed) rect.PlaceAt(p);
                else t.position = p;
            })).SetTarget(t);
    }

    /// <summary>
    /// Each hop is one half-wave of the sine, made positive by Abs. With power 2 and 2 jumps, k =
    /// 0.25 gives the peak of 2 and k = 0.5 touches down. The ends return an exact 0 because the
    /// float sine of a multiple of pi leaves a small remainder, which would put the landing
    /// slightly off endValue. A k above 1, from an overshooting ease, still yields height.
    /// </summary>
    static float Hop(float power, int jumps, float k) => k <= 0f || k == 1f ? 0f : power * MathF.Abs(MathF.Sin(MathF.PI * jumps * k));

    // ---- killing -----------------------------------------------------------------------------------

    /// <summary>Kills the tweens whose target is this object; answers how many.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);
}
