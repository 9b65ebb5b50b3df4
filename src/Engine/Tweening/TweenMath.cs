/*
 * Supplies the per-type arithmetic that lets one generic value tween animate floats, vectors and
 * colours. The abstract class fixes two operations, and the static class holds one shared,
 * stateless instance per type, which Tween.To passes to the tween it makes. That tween uses Offset
 * to shift its ends for incremental loops, then Lerp to blend between them.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Arithmetic a value tween needs: interpolation, and the step that incremental loops add.</summary>
internal abstract class TweenMath<T>
{
    /// <summary>
    /// The implementations do not clamp t: from 10 to 20, 1.1 gives 21.
    /// </summary>
    public abstract T Lerp(T a, T b, float t);
    /// <summary>a + (b - c) × k.</summary>
    public abstract T Offset(T a, T b, T c, float k);
}

internal static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Color> Color = new ColorMath();

    sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Offset(float a, float b, float c, float k) => a + (b - c) * k;
    }

    sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Offset(Vector2 a, Vector2 b, Vector2 c, float k) => a + (b - c) * k;
    }

    sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Offset(Vector3 a, Vector3 b, Vector3 c, float k) => a + (b - c) * k;
    }

    sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t)
            => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        /// <summary>
        /// Each channel steps separately, alpha included, with no clamp here: 0.5 with a step of
        /// 0.4 becomes 1.3 at k = 2.
        /// </summary>
        public override Color Offset(Color a, Color b, Color c, float k)
            => new(a.r + (b.r - c.r) * k, a.g + (b.g - c.g) * k, a.b + (b.b - c.b) * k, a.a + (b.a - c.a) * k);
    }
}
