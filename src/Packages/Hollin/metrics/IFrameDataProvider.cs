namespace Hollin.Analytics.Performance;

/// <summary>Timing of recent frames, in milliseconds of real time.</summary>
public interface IFrameDataProvider
{
    float AverageFrameTime { get; }
    float LastFrameTime { get; }
    /// <summary>How many recent frames the buffer holds.</summary>
    int FrameCount { get; }
    /// <summary>A recent frame's time, 0 the oldest.</summary>
    float GetFrameTime(int index);
}
