/*
 * Shows frame statistics in an overlay that Create builds and PerformanceStatsToggle opens and
 * closes. Update captures timings and adds up elapsed time and frames on every frame, but rewrites
 * the texts and restarts its sums only when a refresh is due. The GPU and CPU rows are means over
 * the latest captured frames, while the frame and physics rows cover just the time since the last
 * refresh. A text field left null is skipped, and a dash stands for a figure that was not
 * measured.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The testers' statistics overlay: mean GPU, main-thread and render-thread frame times of the latest 60
/// frames, the frame rate, physics steps per frame and draw calls, refreshed twice a second. Kept across scenes.
/// </summary>
public sealed class PerformanceStatsDisplay : Behaviour
{
    public const float RefreshSeconds = 0.5f;
    public const int Frames = 60;

    public Text? gpuFrameTimeText;
    public Text? mainThreadFrameTimeText;
    public Text? renderThreadFrameTimeText;
    public Text? frameText;
    public Text? physicsText;
    public Text? drawCallsText;
    /// <summary>
    /// Unscaled time from which the texts may be rewritten; it starts at 0, so the first Update
    /// fills them without waiting.
    /// </summary>
    public float nextUpdate;

    private readonly FrameTiming[] timings = new FrameTiming[Frames];
    private float frameSeconds;
    private int frames;
    /// <summary>
    /// Physics step count at the last refresh. It is -1 until the first Update takes the current
    /// count, so steps from before the overlay opened are not counted.
    /// </summary>
    private long stepsAtRefresh = -1;

    protected override void Update()
    {
        FrameTimings.Capture();
        frameSeconds += Time.UnscaledDeltaTime;
        frames++;
        if (stepsAtRefresh < 0)
        {
            stepsAtRefresh = Time.FixedStepCount;
        }
        if (Time.UnscaledTime < nextUpdate)
        {
            return;
        }
        nextUpdate = Time.UnscaledTime + RefreshSeconds;
        var n = FrameTimings.GetLatest(timings);
        // The call filled only the first n entries, so the means must leave out the rest of the
        // buffer.
        var span = timings.AsSpan(0, n);
        SetText(gpuFrameTimeText, Mean(span, t => t.GpuFrameTime));
        SetText(mainThreadFrameTimeText, Mean(span, t => t.CpuMainThreadFrameTime));
        SetText(renderThreadFrameTimeText, Mean(span, t => t.CpuRenderThreadFrameTime));
        if (frameText is not null && frames > 0)
        {
            // Thirty frames in 0.5 s give 16.7 ms and 60 fps. When no time has passed, the rate is
            // shown as 0 instead of dividing by zero.
            var ms = frameSeconds * 1000 / frames;
            frameText.Content = string.Format(CultureInfo.InvariantCulture, "{0:F1} ms  ({1:F0} fps)", ms, ms > 0 ? 1000 / ms : 0);
        }
        if (physicsText is not null && frames > 0)
        {
            // 25 steps over 30 frames show 0.83; the cast keeps the fraction that whole-number
            // division would drop.
            physicsText.Content = string.Format(CultureInfo.InvariantCulture, "{0:F2}", (Time.FixedStepCount - stepsAtRefresh) / (double)frames);
        }
        if (drawCallsText is not null)
        {
            drawCallsText.Content = FrameTimings.LastDrawCalls < 0 ? "–" : FrameTimings.LastDrawCalls.ToString(CultureInfo.InvariantCulture);
        }
        frameSeconds = 0;
        frames = 0;
        stepsAtRefresh = Time.FixedStepCount;
    }

    /// <summary>The mean of the values above 0, or null when none was measured.</summary>
    public static double? Mean(ReadOnlySpan<FrameTiming> span, Func<FrameTiming, double> value)
    {
        double sum = 0;
        var count = 0;
        foreach (var t in span)
        {
            var v = value(t);
            // A skipped value stays out of the divisor too: 4, 0 and 6 ms average to 5, not 3.3.
            // NaN also fails this test.
            if (v > 0)
            {
                sum += v;
                count++;
            }
        }
        return count == 0 ? null : sum / count;
    }

    private static void SetText(Text? text, double? ms)
    {
        if (text is not null)
        {
            text.Content = ms is { } v ? string.Format(CultureInfo.InvariantCulture, "{0:F1} ms", v) : "–";
        }
    }

    /// <summary>Builds the overlay in the top-left corner on a canvas above everything else.</summary>
    public static PerformanceStatsDisplay Create()
    {
        var canvas = UiFactory.CreateCanvas("Performance Stats", 32000);
        var display = canvas.GameObject.AddComponent<PerformanceStatsDisplay>();
        var panel = UiFactory.Panel(canvas.Transform, "Panel", new Color(0.04f, 0.06f, 0.1f, 0.78f), 18, shadow: false);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(Vector2.Zero, new Vector2(16, 16), new Vector2(470, 292), Vector2.Zero);
        var title = UiFactory.Label(panel.Transform, Localization.GetText("perf.title"), 26, UiTheme.Primary, TextAnchor.MiddleLeft, FontStyle.Bold, "Title");
        title.RectTransform.Place(Vector2.Zero, new Vector2(20, 10), new Vector2(430, 36), Vector2.Zero);
        var y = 48f;
        // Adds one row and moves y down by 38, so the order of the calls is the order on screen.
        // Row tops run from 48 to 238 and the sixth row ends at 274, inside the panel's height of
        // 292; a seventh would need a taller panel.
        Text Line(string label)
        {
            var name = UiFactory.Label(panel.Transform, label, 24, new Color(0.75f, 0.8f, 0.88f), TextAnchor.MiddleLeft, FontStyle.Normal, label);
            name.RectTransform.Place(Vector2.Zero, new Vector2(20, y), new Vector2(230, 36), Vector2.Zero);
            var value = UiFactory.Label(panel.Transform, "–", 24, Color.White, TextAnchor.MiddleRight, FontStyle.Bold, label + " Value");
            value.RectTransform.Place(Vector2.Zero, new Vector2(240, y), new Vector2(210, 36), Vector2.Zero);
            foreach (var t in new[] { name, value })
            {
                t.Wrap = false;
                t.RaycastTarget = false;
            }
            y += 38;
            return value;
        }
        display.frameText = Line(Localization.GetText("perf.frame"));
        display.gpuFrameTimeText = Line("GPU");
        display.mainThreadFrameTimeText = Line(Localization.GetText("perf.update"));
        display.renderThreadFrameTimeText = Line(Localization.GetText("perf.draw"));
        display.physicsText = Line(Localization.GetText("perf.physics"));
        display.drawCallsText = Line(Localization.GetText("perf.drawCalls"));
        // The component sits on the canvas's own game object, the one PerformanceStatsToggle
        // destroys to close the overlay.
        DontDestroyOnLoad(canvas.GameObject);
        return display;
    }
}
