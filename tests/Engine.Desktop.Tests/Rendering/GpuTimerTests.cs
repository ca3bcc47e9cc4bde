/*
 * Renders tagged frames one at a time and collects GPU timings, each of which comes back with the
 * tag of the frame it measured.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Desktop.Tests.Rendering;

public sealed class GpuTimerTests
{
    [DisplayFact]
    public void TimerQueriesReportTheGpuTimeOfEarlierFrames()
    {
        using var t = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var renderer = OffscreenRig.Shared.Renderer;
        if (!renderer.GpuTimer.Supported)
        {
            return; // this driver has no timer queries: timings then carry 0 for the GPU
        }
        var results = new List<(double Ms, object? Tag)>();
        // Timings lag behind their frames, so this renders until one with an int tag arrives and
        // gives up after 30 frames; untagged results do not end the loop.
        for (var frame = 0; frame < 30 && !results.Any(r => r.Tag is int); frame++)
        {
            renderer.FrameTag = frame;
            OffscreenRig.Shared.Render(t.Host, frames: 1);
            renderer.GpuTimer.Collect((ms, tag) => results.Add((ms, tag)));
        }
        // The renderer is shared with other tests, so the tag is cleared before an assertion can
        // throw.
        renderer.FrameTag = null;
        Assert.NotEmpty(results);
        Assert.All(results, r => Assert.InRange(r.Ms, 1e-6, 1000));
        Assert.Contains(results, r => r.Tag is int);
    }
}
