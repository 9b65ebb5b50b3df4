using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>
/// Measures each frame's real duration into a ring buffer of recent frames (milliseconds, for charts); the average
/// is in seconds over the newest <see cref="AverageFrames"/>, so a frame rate is 1 / it.
/// </summary>
public class FrameDataProvider : Behaviour, IFrameDataProvider
{
    public const int BufferSize = 120;
    public const int AverageFrames = 20;

    readonly float[] frames = new float[BufferSize];
    int next;
    int count;

    public float AverageFrameTime
    {
        get
        {
            int n = Math.Min(count, AverageFrames);
            if (n == 0) return 0f;
            float sum = 0f;
            for (int i = 1; i <= n; i++) sum += frames[(next - i + BufferSize) % BufferSize];
            return sum / n / 1000f;
        }
    }

    public float LastFrameTime => count == 0 ? 0f : frames[(next + BufferSize - 1) % BufferSize];

    public int FrameCount => count;

    public float GetFrameTime(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return frames[(next - count + index + BufferSize) % BufferSize];
    }

    protected override void Update() => Record(Time.unscaledDeltaTime * 1000f);

    internal void Record(float milliseconds)
    {
        if (count < BufferSize) count++;
        frames[next] = milliseconds;
        next = (next + 1) % BufferSize;
    }
}
