/*
 * Opens a real window on a benchmark scene, collects the renderer's own timings in an end-of-frame
 * hook and prints their statistics. Run creates the host, registers the hook and then hands
 * control to DesktopRunner, which builds the scene through the Ready callback. The lists filled by
 * the hook are sorted and summarised after the host is disposed. The return value is an exit code,
 * 1 if the window could not be opened.
 */
using System.Globalization;
using Quarnel.Engine;
using Quarnel.Engine.Desktop;
using Quarnel.Engine.Desktop.Demo;
using Quarnel.Engine.Desktop.Rendering;
using Quarnel.Engine.Rendering;

namespace Quarnel.Benchmarks;

/// <summary>
/// CPU time of our own drawing code per frame (the renderer's Render: culling, sorting, batching, buffer
/// uploads and GL submission; the driver's present is outside it) for the level-sized scene, in a real
/// window. Run: xvfb-run -a dotnet run -c Release --project tools/Benchmarks -- render [frames].
/// </summary>
public static class RenderFrameBenchmark
{
    private const int WarmUpFrames = 60;

    public static int Run(string[] args)
    {
        // The mode word is args[0], so the count is args[1]. NumberStyles.None accepts digits
        // alone, so "-5", "abc" and 0 all fall back to 600.
        var frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600;
        var dataDir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        var renderMs = new List<double>();
        var drawCalls = new List<int>();
        var gpuMs = new List<double>();
        var buffer = new FrameTiming[FrameTimings.Capacity];
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = false }))
        {
            Application.VSyncCount = 0;
            Application.TargetFrameRate = -1;
            // The hook must be registered before DesktopRunner.Run, which returns when the run is
            // over.
            host.AddEndOfFrameHook(() =>
            {
                // Frames 1 to 60 are left out of the samples; the run below is lengthened by the
                // same 60 to make up for them.
                if (Time.FrameCount > WarmUpFrames && host.Renderer is DesktopRenderer r)
                {
                    renderMs.Add(r.LastRenderMilliseconds);
                    drawCalls.Add(r.LastDrawCalls);
                    // GPU timings are fetched in batches of up to 60, first at frame 120. Entries
                    // with a time of 0 are dropped, so the GPU mean may cover fewer frames than
                    // the CPU figures.
                    if (Time.FrameCount % 60 == 0)
                    {
                        FrameTimings.Capture();
                        var n = FrameTimings.GetLatest(buffer.AsSpan(0, 60));
                        gpuMs.AddRange(buffer.Take(n).Where(b => b.GpuFrameTime > 0).Select(b => b.GpuFrameTime));
                    }
                }
            });
            var result = DesktopRunner.Run(host, new DesktopOptions
            {
                Width = 1280,
                Height = 720,
                Frames = frames + WarmUpFrames,
                MultiSampleCount = Environment.GetEnvironmentVariable("QUARNEL_BENCH_MSAA") is { } msaa ? int.Parse(msaa, CultureInfo.InvariantCulture) : 4,
                Ready = () => RenderBenchScene.Build(1280, 720),
            });
            if (!result.Opened)
            {
                Console.Error.WriteLine($"render benchmark: {result.Error}");
                return 1;
            }
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        // Percentile and the maximum (the last element) both rely on this ascending order.
        renderMs.Sort();
        // Takes the element at p × count without interpolating: with 600 samples the median is
        // index 300. The clamp keeps the index inside the list when p is close to 1.
        double Percentile(double p) => renderMs[Math.Min(renderMs.Count - 1, (int)(p * renderMs.Count))];
        Console.WriteLine($"render benchmark: {renderMs.Count} frames of 2 km terrain, 150 sprites and small meshes, 60 UI texts at 1280x720");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  our draw code per frame: mean {renderMs.Average():F3} ms, median {Percentile(0.5):F3} ms, p95 {Percentile(0.95):F3} ms, max {renderMs[^1]:F3} ms"));
        Console.WriteLine($"  draw calls per frame: {drawCalls.Min()}..{drawCalls.Max()}");
        Console.WriteLine(gpuMs.Count > 0
            ? string.Create(CultureInfo.InvariantCulture, $"  GPU time of our drawing (timer queries): mean {gpuMs.Average():F3} ms over {gpuMs.Count} frames")
            : "  GPU time: not measured (no timer queries on this driver)");
        return 0;
    }
}
