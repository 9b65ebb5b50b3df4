using System.Numerics;

namespace Engine.Effects;

/// <summary>Per-point buffers a line or trail fills before its strip is built; grown, never shrunk.</summary>
internal sealed class StripScratch
{
    public Vector3[] points = new Vector3[64];
    public float[] widths = new float[64];
    public Color[] colors = new Color[64];

    public void Ensure(int n)
    {
        if (points.Length >= n) return;
        int size = Math.Max(n, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref widths, size);
        Array.Resize(ref colors, size);
    }
}
