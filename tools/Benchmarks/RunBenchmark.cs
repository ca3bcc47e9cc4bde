/*
 * Drives complete autopilot races through the engine and prints their speed, either as simulated
 * against real time without a display or as milliseconds per frame in a window. Both modes load
 * the race with the coroutine Start, which hands over the LevelManager through a callback. The
 * headless mode pumps frames itself until that happens; the window mode leaves the frames to
 * DesktopRunner and samples them in an end-of-frame hook. Start reads the static Level and
 * Vehicle, so they must be set before it runs. Data directories are temporary and are deleted only
 * after their host is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine;
using Quarnel.Engine.Desktop;
using Quarnel.Engine.Desktop.Rendering;

namespace Quarnel.Benchmarks;

/// <summary>
/// Whole runs of forest01 by the autopilot with the free vehicle. "-- run-headless [runs]" measures simulated
/// seconds per real second, physics included; "-- run-window [seconds]" (under a display) measures frame time
/// at 1280×720 and the CPU share of our update and draw code.
/// </summary>
public static class RunBenchmark
{
    private const float Dt = 1f / 60f;
    private static string Level = "forest01";
    private static string Vehicle = "jeep";

    public static int Headless(string[] args)
    {
        // NumberStyles.None accepts digits only, so "-3", "abc" and "0" all fall back to 5. A
        // count of at least 1 also keeps ratios from being empty when the median is taken.
        var runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        Vehicle = args.Length > 2 ? args[2] : Vehicle;
        Level = args.Length > 3 ? args[3] : Level;
        var ratios = new List<double>();
        // One extra pass: run 0 is the warm-up, printed but left out of ratios, so JIT compilation
        // and first loads don't weigh on the result.
        for (var i = 0; i < runs + 1; i++)
        {
            var dataDir = NewDataDir();
            using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false }))
            {
                var manager = StartRun(host);
                var frames = 0;
                var clock = Stopwatch.StartNew();
                // The cap of 36,000 frames is ten simulated minutes; a race without a result by
                // then is printed as "unfinished" and its ratio still counts. Loading frames are
                // not timed, as StartRun returns before the clock starts.
                while (manager.result is null && frames < 60 * 600)
                {
                    host.Frame(Dt);
                    frames++;
                }
                clock.Stop();
                var simulated = frames * Dt;
                if (i > 0)
                {
                    ratios.Add(simulated / clock.Elapsed.TotalSeconds);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(i == 0 ? "warm-up" : "run " + i)}: {manager.result?.cause ?? "unfinished"} in {manager.result?.time ?? 0:0.00} s race time; {simulated:0.0} s simulated in {clock.Elapsed.TotalSeconds:0.000} s real"));
            }
            Autopilot.Uninstall();
            TryDelete(dataDir);
        }
        ratios.Sort();
        // With an even number of runs the median is the upper of the two middle values: index 2 of
        // 4.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless run of {Level} with the {Vehicle}: median {ratios[ratios.Count / 2]:0}x real time (min {ratios[0]:0}x, max {ratios[^1]:0}x) over {ratios.Count} runs"));
        return 0;
    }

    public static int Window(string[] args)
    {
        var seconds = args.Length > 1 && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 30;
        var dataDir = NewDataDir();
        var update = new List<double>();
        var draw = new List<double>();
        var frame = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = false }))
        {
            // With vsync on, frame time would include waiting for the display, and the share of
            // our code printed at the end would shrink.
            Application.VSyncCount = 0;
            Application.TargetFrameRate = -1;
            LevelManager? manager = null;
            // The three lists grow together, so one index means the same frame in each. last moves
            // on every frame, racing or not; otherwise the first racing sample would contain the
            // whole loading time.
            host.AddEndOfFrameHook(() =>
            {
                var now = clock.Elapsed.TotalMilliseconds;
                if (manager is { racing: true } && host.Renderer is DesktopRenderer r)
                {
                    update.Add(host.LastUpdateMilliseconds);
                    draw.Add(r.LastRenderMilliseconds);
                    frame.Add(now - last);
                }
                last = now;
            });
            var result = DesktopRunner.Run(host, new DesktopOptions
            {
                Width = 1280,
                Height = 720,
                Seconds = seconds,
                Ready = () => host.StartRoutine(Start(host, m => manager = m)),
            });
            if (!result.Opened)
            {
                Console.Error.WriteLine($"run benchmark: {result.Error}");
                return 1;
            }
        }
        Autopilot.Uninstall();
        TryDelete(dataDir);
        // Report needs at least one value: Average throws on an empty list.
        if (frame.Count == 0)
        {
            Console.Error.WriteLine("run benchmark: the race never started");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window run of {Level} at 1280x720, {frame.Count} racing frames:"));
        Report("frame time", frame);
        Report("our update code (frame minus drawing)", update);
        Report("our draw code (renderer)", draw);
        var ours = update.Zip(draw, (u, d) => u + d).ToList();
        Report("our code, update + draw", ours);
        // A ratio of sums, so long frames weigh more than short ones: 5 ms of our code in a 10 ms
        // frame and 5 ms in a 40 ms frame give 20%, not the mean of 50% and 12.5%.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  share of frame time in our code: {ours.Sum() / frame.Sum() * 100:0}%"));
        return 0;
    }

    private static void Report(string what, List<double> values)
    {
        // Sorts a copy. Window pairs update with draw by index after reporting them, which sorting
        // in place would break. For 50 values the median is index 25 and p95 is index 47 (47.5 cut
        // down).
        var sorted = values.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: mean {sorted.Average():0.000} ms, median {sorted[sorted.Count / 2]:0.000} ms, p95 {sorted[(int)(sorted.Count * 0.95)]:0.000} ms"));
    }

    private static LevelManager StartRun(EngineHost host)
    {
        LevelManager? manager = null;
        host.StartRoutine(Start(host, m => manager = m));
        // The limit is in real time, because loading waits on a task and not on a number of
        // frames; the short sleep in the loop leaves the processor to that work.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (manager is null)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the level did not load");
            }
            host.Frame(Dt);
            Thread.Sleep(1);
        }
        return manager;
    }

    private static System.Collections.IEnumerator Start(EngineHost host, Action<LevelManager> ready)
    {
        RunContent.Register();
        Autopilot.Install();
        var run = RunScenarios.StartLevelRunAsync(Level, Vehicle);
        yield return new WaitForTask(run);
        // The task has completed here, so GetResult doesn't block; if loading failed it throws the
        // task's own exception.
        ready(run.GetAwaiter().GetResult());
    }

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "quarnel-run-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// An IOException, which includes a missing directory, is ignored so that cleanup can't spoil a
    /// finished measurement.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
