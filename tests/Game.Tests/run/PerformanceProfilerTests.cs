/*
 * Feeds frame times in milliseconds to a PerformanceProfiler and checks the timings that Compute
 * derives from them. The target frame is 1000 / 60 = 16.67 ms, and load and slowness are measured
 * against it. Each test starts with a new profiler because frames add up until Compute is called.
 */
using Quarnel.Performance;

namespace Quarnel.Game.Tests.Run;

public sealed class PerformanceProfilerTests
{
    [Fact]
    public void A_period_without_measured_frames_gives_all_zero_timings()
    {
        var p = new PerformanceProfiler();
        // Neither zero nor a negative time counts as a measured frame, so Compute has no frames to
        // average and must return the default value.
        p.AddFrame(0);
        p.AddFrame(-3);
        Assert.Equal(default, p.Compute());
    }

    [Theory]
    [InlineData(new[] { 5.0, 5.0, 5.0 }, 60f)] // under ten frames the percentile is the top bucket's upper edge
    [InlineData(new[] { 100.0, 100.0, 100.0, 100.0, 100.0, 100.0, 100.0, 100.0, 100.0, 100.0, 100.0 }, 60f)]
    public void The_90th_percentile_is_the_upper_edge_of_its_bucket(double[] frames, float expected)
    {
        var p = new PerformanceProfiler();
        foreach (var f in frames)
        {
            p.AddFrame(f);
        }
        Assert.Equal(expected, p.Compute().gpu90thPercentileFrameTime, 3);
    }

    [Fact]
    public void Long_frames_fill_the_last_bucket_with_full_load_and_all_of_them_slow()
    {
        var p = new PerformanceProfiler();
        for (var i = 0; i < 20; i++)
        {
            p.AddFrame(100);
        }
        var t = p.Compute();
        Assert.Equal(20, t.gpuFrames);
        // The average keeps the real 100 ms, while the load, six times the target, is capped at 1
        // and the percentile stops at the top bucket's edge of 60.
        Assert.Equal(100f, t.gpuAverageFrameTime, 3);
        Assert.Equal(1f, t.gpuAverageLoad, 3);
        Assert.Equal(1f, t.gpuSlowFrameRate, 3);
        Assert.Equal(60f, t.gpu90thPercentileFrameTime, 3);
    }

    [Fact]
    public void A_frame_of_exactly_the_target_is_not_slow_and_has_full_load()
    {
        var p = new PerformanceProfiler();
        // Exactly on the limit: a frame is slow only when it is longer than the target, but its
        // load has already reached 1.
        p.AddFrame(1000.0 / 60.0);
        var t = p.Compute();
        Assert.Equal(0f, t.gpuSlowFrameRate);
        Assert.Equal(1f, t.gpuAverageLoad, 5);
    }
}
