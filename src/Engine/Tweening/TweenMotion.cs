using System.Numerics;

namespace Engine.Tweening;

/// <summary>Offsets of punches and shakes, as functions of progress.</summary>
internal static class TweenMotion
{
    /// <summary>
    /// A punch: <paramref name="vibrato"/> half-swings that die away linearly; swings against the punch
    /// are scaled by <paramref name="elasticity"/> (0: none, 1: as far as the punch).
    /// </summary>
    public static Vector3 Punch(Vector3 punch, float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float wave = MathF.Sin(MathF.PI * Math.Max(1, vibrato) * t);
        if (wave < 0f) wave *= Math.Clamp(elasticity, 0f, 1f);
        return punch * (wave * (1f - t));
    }

    /// <summary>
    /// Shake offsets: point 0 is rest, then one point per shake, each swinging back from the last by up
    /// to <paramref name="randomness"/> degrees off straight back, fading when asked; the last point is rest.
    /// </summary>
    public static Vector3[] ShakePoints(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
    {
        int shakes = Math.Max(2, (int)(Math.Max(1, vibrato) * duration));
        float spread = Math.Clamp(randomness, 0f, 180f) * (mode == ShakeRandomness.Harmonic ? 1f / 3f : 1f);
        var pts = new Vector3[shakes + 2];
        var dir = RandomSource.onUnitSphere;
        for (int i = 1; i <= shakes; i++)
        {
            if (i > 1)
            {
                var axis = Vector3.Cross(dir, RandomSource.onUnitSphere);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, Vector3.UnitX);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitY;
                float angle = RandomSource.Range(-spread, spread);
                dir = Vector3.Normalize(Vector3.Transform(-dir, QuaternionUtil.AngleAxis(angle, Vector3.Normalize(axis))));
            }
            float fade = fadeOut ? (shakes - i + 1) / (float)shakes : 1f;
            float size = mode == ShakeRandomness.Harmonic ? fade : fade * RandomSource.Range(0.6f, 1f);
            pts[i] = dir * strength * size;
        }
        pts[^1] = Vector3.Zero;
        return pts;
    }

    public static Vector3 Sample(Vector3[] pts, float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float x = t * (pts.Length - 1);
        int i = (int)x;
        return Vector3.Lerp(pts[i], pts[Math.Min(i + 1, pts.Length - 1)], x - i);
    }
}
