namespace Quarnel.Performance;

/// <summary>The frame-timing facility of the drawing backend: GPU and CPU times of the latest finished frames.</summary>
public interface IFrameTimingSource
{
    void CaptureFrameTimings();

    /// <summary>GPU time of the latest finished frame in milliseconds, or null when none was measured.</summary>
    double? LatestGpuFrameTime();
}
