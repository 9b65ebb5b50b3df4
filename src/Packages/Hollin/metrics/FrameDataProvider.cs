using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>Measures each frame's real duration into a ring buffer of recent frames.</summary>
public class FrameDataProvider : Behaviour, IFrameDataProvider
{
    public const int BufferSize = 120;

    readonly float[] frames = new float[BufferSize];
    int next;
    int count;
    float sum;

    public float AverageFrameTime => count == 0 ? 0f : sum / count;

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
        if (count == BufferSize) sum -= frames[next];
        else count++;
        frames[next] = milliseconds;
        sum += milliseconds;
        next = (next + 1) % BufferSize;
    }
}
