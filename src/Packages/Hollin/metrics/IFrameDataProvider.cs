namespace Hollin.Analytics.Performance;

/// <summary>Timing of recent frames, in real time.</summary>
public interface IFrameDataProvider
{
    /// <summary>Mean unscaled frame duration of the last <see cref="FrameDataProvider.AverageFrames"/> frames at most, in seconds.</summary>
    float AverageFrameTime { get; }
    /// <summary>The last frame's duration, in milliseconds.</summary>
    float LastFrameTime { get; }
    /// <summary>How many recent frames the buffer holds.</summary>
    int FrameCount { get; }
    /// <summary>A recent frame's time in milliseconds, 0 the oldest.</summary>
    float GetFrameTime(int index);
}
