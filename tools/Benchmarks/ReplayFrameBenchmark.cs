/*
 * Measures what a frame of the replay viewer costs without drawing. Run opens the viewer's preview
 * scene in a headless EngineHost, waits for its ghosts, then for each of two playback speeds
 * rewinds, plays some frames unmeasured and times the following ones singly. Mean, median and 99th
 * percentile are printed per speed.
 */
using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.Benchmarks;

/// <summary>
/// "-- replay-frame [frames]": the replay viewer's frame cost with the four shipped rivals of forest01, headless (update,
/// physics and the ghosts' steps; drawing is measured by "render"), at 1× and at 4×, against the 16.7 ms of a 60 Hz frame.
/// </summary>
public static class ReplayFrameBenchmark
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1200;
        var dataDir = Path.Combine(Path.GetTempPath(), "quarnel-replay-bench-" + Guid.NewGuid().ToString("N"));
        // The host is declared inside the try, so it is disposed before the finally block deletes
        // the data directory it uses.
        try
        {
            using var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false });
            RunContent.Register();
            SceneManager.LoadScene(ReplayViewer.PreviewScene);
            // Gives the ghosts at most 600 frames, 10 s of game time, to appear.
            for (var i = 0; i < 600 && ReplayViewer.Current is not { ghosts.Count: > 0 }; i++)
            {
                host.Frame(Dt);
            }
            var viewer = ReplayViewer.Current ?? throw new InvalidOperationException("the viewer did not open");
            // These are indexes into ReplayViewer.Speeds, not multipliers; reordering that table
            // changes what is measured.
            foreach (var speed in new[] { 2, ReplayViewer.Speeds.Length - 1 })
            {
                viewer.Seek(0);
                viewer.SetPaused(false);
                viewer.SetSpeed(speed);
                for (var i = 0; i < 60; i++)
                {
                    host.Frame(Dt);
                }
                var times = new List<double>();
                // Keeps the samples inside the ride: its length in frames at this speed, less the
                // 60 already played and 60 to spare. With 0.02 s steps, 3000 steps last about 3600
                // frames at 1×, so the default cap of 1200 applies; at 4× about 900 frames leave
                // 780.
                var count = Math.Min(frames, (int)(viewer.totalSteps * Time.FixedDeltaTime / Dt / ReplayViewer.Speeds[speed]) - 120);
                for (var i = 0; i < count; i++)
                {
                    var clock = Stopwatch.StartNew();
                    host.Frame(Dt);
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                // Percentiles index the sorted list, rounding down: 250 samples put the 99th at
                // entry 247.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"replay viewer, {viewer.ghosts.Count} ghosts at {ReplayViewer.Speeds[speed]}x: mean {times.Average():0.000} ms, median {times[times.Count / 2]:0.000} ms, 99th percentile {times[(int)(times.Count * 0.99)]:0.000} ms per frame over {times.Count} frames (a 60 Hz frame has 16.7 ms)"));
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
