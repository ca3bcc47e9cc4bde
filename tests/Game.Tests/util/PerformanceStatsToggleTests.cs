/*
 * Drives the overlay through its click handler and its hot key and reads back whether it is shown
 * and what it displays. The toggle is a single shared instance that outlives each test, so Dispose
 * puts it and the frame timings back.
 */
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Game.Tests.menu;

namespace Quarnel.Game.Tests.util;

/// <summary>The testers' overlay: the three-click toggle, the hot key, and what it shows.</summary>
public sealed class PerformanceStatsToggleTests : IDisposable
{
    private readonly MenuUiHost host = new();
    private readonly PerformanceStatsToggle toggle = PerformanceStatsToggle.Instance;

    public void Dispose()
    {
        // Flip reverses the state, so it may run only while the overlay is shown; otherwise it
        // would open it.
        if (toggle.IsShown)
        {
            toggle.Flip();
        }
        toggle.clicks = 0;
        FrameTimings.Reset();
        host.Dispose();
    }

    [Fact]
    public void The_third_click_opens_the_overlay_and_the_next_closes_it_and_starts_the_count_again()
    {
        toggle.clicks = 0;
        var shown = new List<bool>();
        for (var i = 0; i < 7; i++)
        {
            toggle.OnClick();
            host.Frames(1);
            shown.Add(toggle.IsShown);
        }

        // Clicks 1 and 2 only count, 3 opens and 4 closes and clears the count, so 5 and 6 count
        // again and 7 opens.
        Assert.Equal([false, false, true, false, false, false, true], shown);
        Assert.Single(GameObject.FindObjectsOfType<PerformanceStatsDisplay>());
    }

    [Fact]
    public void F3_opens_and_closes_the_overlay_which_shows_the_means_of_measured_frames()
    {
        // The key is noticed by this component, so one must exist in the scene.
        new GameObject("Keys").AddComponent<PerformanceStatsToggle.HotkeyListener>();
        FrameTimings.Reset();
        FrameTimings.Record(new FrameTiming(4, 10, 0, 1));
        FrameTimings.Record(new FrameTiming(0, 12, 0, 2));   // no GPU time for this frame

        host.Tap(KeyCode.F3);
        Assert.True(toggle.IsShown);
        host.Frames(40);
        var display = toggle.display!;
        // Zero means not measured and stays out of the mean: the GPU shows 4.0, not 2.0, while the
        // main thread shows (10 + 12) / 2 = 11.0. With no measured value at all a dash appears.
        Assert.Equal("4.0 ms", display.gpuFrameTimeText!.Content);
        Assert.Equal("11.0 ms", display.mainThreadFrameTimeText!.Content);
        Assert.Equal("–", display.renderThreadFrameTimeText!.Content);

        host.Tap(KeyCode.F3);
        Assert.False(toggle.IsShown);
        Assert.Empty(GameObject.FindObjectsOfType<PerformanceStatsDisplay>());
    }
}
