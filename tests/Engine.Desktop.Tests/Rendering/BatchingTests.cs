/*
 * Renders a 1280x720 bench scene for three frames through the shared off-screen rig and bounds the
 * last frame's draw calls to 3 to 59, so a loss of batching shows up as a failure.
 */
using Quarnel.Engine.Desktop.Demo;

namespace Quarnel.Engine.Desktop.Tests.Rendering;

public sealed class BatchingTests
{
    [DisplayFact]
    public void ALevelWithPropsAndAFullUiDrawsInFewCalls()
    {
        using var t = new TestHost();
        RenderBenchScene.Build(1280, 720);
        OffscreenRig.Shared.Render(t.Host, 1280, 720, frames: 3);
        var calls = OffscreenRig.Shared.Renderer.LastDrawCalls;
        Assert.InRange(calls, 3, 59);
    }
}
