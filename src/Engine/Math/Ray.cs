/*
 * Pairs a start point with a direction normalised on construction, so GetPoint's distance is a
 * true length; a near-zero direction becomes zero.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line with a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = MathUtil.SafeNormalize(direction); }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}
