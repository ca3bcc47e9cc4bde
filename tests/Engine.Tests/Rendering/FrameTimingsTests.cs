/*
 * Checks that frame timings are read from a captured snapshot, newest first and limited to
 * Capacity; the history is static, so the test resets it before and after.
 */
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Tests.Rendering;

public sealed class FrameTimingsTests
{
    [Fact]
    public void LatestTimingsComeNewestFirstAndOnlyAfterACapture()
    {
        FrameTimings.Reset();
        // Five records more than fit push out the oldest, leaving Capacity + 4 as the newest
        // frame.
        for (var i = 0; i < FrameTimings.Capacity + 5; i++)
        {
            FrameTimings.Record(new FrameTiming(i, 0, 0, i));
        }
        var buffer = new FrameTiming[3];
        Assert.Equal(0, FrameTimings.GetLatest(buffer));
        FrameTimings.Capture();
        // Recorded after the capture, so frame 999 must not appear in the results.
        FrameTimings.Record(new FrameTiming(999, 0, 0, 999));
        Assert.Equal(3, FrameTimings.GetLatest(buffer));
        Assert.Equal([FrameTimings.Capacity + 4, FrameTimings.Capacity + 3, FrameTimings.Capacity + 2], buffer.Select(b => b.FrameCount));
        var all = new FrameTiming[500];
        Assert.Equal(FrameTimings.Capacity, FrameTimings.GetLatest(all));
        FrameTimings.Reset();
    }
}
