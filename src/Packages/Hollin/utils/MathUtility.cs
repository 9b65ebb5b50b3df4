using Engine;

namespace Hollin.Utils;

public static class MathUtility
{
    /// <summary>Progress 0..1 of a transition of length <paramref name="transitionTime"/> that ends at <paramref name="endTime"/>.</summary>
    public static float GetTimeFactor(float endTime, float currentTime, float transitionTime)
        => MathUtil.Clamp01(1f - (endTime - currentTime) / transitionTime);

    /// <summary>The curve evaluated at the transition's progress.</summary>
    public static float GetInterpolateTime(float endTime, float currentTime, float transitionTime, Func<float, float> curve)
        => curve(GetTimeFactor(endTime, currentTime, transitionTime));
}
