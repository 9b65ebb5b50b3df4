/*
 * Reads the start value once, when first played, then writes a blend of start and end through the
 * setter on each render. Results depend only on loop and local time, so rewinding needs no
 * history.
 */
namespace Engine.Tweening;

/// <summary>Moves a value read and written through a getter and a setter from its value at start to an end value.</summary>
internal sealed class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly T endValue;
    readonly TweenMath<T> math;
    T startValue = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math) : base(defaultEase)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        this.duration = Math.Max(0f, duration);
        this.math = math;
    }

    protected override void Startup() => startValue = getter();

    internal override void Render(float from, float to, int loop, float local, bool atEnd, bool rewinding = false)
    {
        float t = EasedProgress(loop, local);
        T a = startValue, b = endValue;
        if (loopType == LoopType.Incremental && loop > 0)
        {
            // Both ends move by the whole distance per loop, so each loop continues from the last:
            // from 2 to 5, loop 2 runs from 8 to 11.
            a = math.Offset(startValue, endValue, startValue, loop);
            b = math.Offset(endValue, endValue, startValue, loop);
        }
        setter(math.Lerp(a, b, t));
    }
}
