/*
 * Asserts that two floats differ by at most a tolerance, bound included; a NaN fails, since its
 * comparison is false.
 */
namespace Engine.Tests.Physics;

internal static class Approx
{
    public static void Near(float expected, float actual, float tolerance)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
