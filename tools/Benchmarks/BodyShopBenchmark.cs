/*
 * Measures in a real window how long the body shop needs to show its thumbnails. Two pieces of
 * code take turns through the shared phase variable: the coroutine Drive loads the scene, empties
 * the thumbnails and sets "filling", and the end-of-frame hook times frames, moves on to "settled"
 * and finally to "next" or "done". Drive waits for those last two before it starts another tab or
 * quits. The hook also advances tabIndex and collects the result lines, which Run prints after the
 * window has closed.
 */
using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine;
using Quarnel.Engine.Desktop;
using Styles;
using UI.Previews;

namespace Quarnel.Benchmarks;

/// <summary>
/// "-- bodyshop-window [tab]": opens the body shop in a 1280×720 window on the free vehicle and times how long the
/// whole grid of thumbnails of one tab ("liveries", "headgear" or "outfits"; all three by default) takes to fill,
/// with the longest frame while it fills, then the frames of the filled screen. Thumbnails start from an empty cache.
/// </summary>
public static class BodyShopBenchmark
{
    private const int SettledFrames = 120;

    public static int Run(string[] args)
    {
        // The first argument is the command's own name, so the tab is the second.
        var tabs = args.Length > 1 ? [args[1]] : new[] { "liveries", "headgear", "outfits" };
        var dataDir = Path.Combine(Path.GetTempPath(), "quarnel-bodyshop-bench-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        var frames = new List<double>();
        var settled = new List<double>();
        var last = 0.0;
        var tabIndex = 0;
        var phase = "loading";
        double fillStart = 0, fillEnd = 0;
        var results = new List<string>();
        BodyShop? shop = null;
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = false }))
        {
            // Vertical sync and the frame cap are switched off, as they would hide the real cost
            // of a frame.
            Application.VSyncCount = 0;
            Application.TargetFrameRate = -1;
            host.AddEndOfFrameHook(() =>
            {
                var now = clock.Elapsed.TotalMilliseconds;
                // The time of the last frame is updated in all phases, so the first frame of a
                // fill does not include the loading before it.
                var frame = now - last;
                last = now;
                switch (phase)
                {
                    case "filling":
                        frames.Add(frame);
                        var tab = shop!.SelectedTab;
                        // All is true for an empty list, so without the count check a tab that has
                        // no buttons yet would pass as filled.
                        if (tab.buttons.Count > 0 && tab.buttons.All(b => b.HasThumbnail))
                        {
                            fillEnd = now;
                            phase = "settled";
                        }
                        break;
                    case "settled":
                        settled.Add(frame);
                        // The frame that completes the fill belongs to the fill; the 120 settled
                        // frames start with the one after it.
                        if (settled.Count >= SettledFrames)
                        {
                            results.Add(string.Create(CultureInfo.InvariantCulture,
                                $"  {tabs[tabIndex]}: {shop!.SelectedTab.buttons.Count} thumbnails in {fillEnd - fillStart:0} ms over {frames.Count} frames; longest frame {frames.Max():0.0} ms, median {Median(frames):0.0} ms; filled screen median {Median(settled):0.0} ms, longest {settled.Max():0.0} ms"));
                            tabIndex++;
                            phase = tabIndex < tabs.Length ? "next" : "done";
                        }
                        break;
                }
            });
            var result = DesktopRunner.Run(host, new DesktopOptions
            {
                Width = 1280,
                Height = 720,
                Seconds = 120,
                Ready = () => host.StartRoutine(Drive()),
            });
            // Without a window there is nothing to measure, so the run ends with the error and
            // exit code 1.
            if (!result.Opened)
            {
                Console.Error.WriteLine($"body shop benchmark: {result.Error}");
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
        Console.WriteLine("body shop at 1280x720, thumbnails photographed from an empty cache:");
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }
        // Fewer lines than tabs means the window closed before all of them had settled, and that
        // counts as a failure.
        return results.Count == tabs.Length ? 0 : 1;

        System.Collections.IEnumerator Drive()
        {
            RunContent.Register();
            var init = GameManager.InitializeAsync();
            yield return new WaitForTask(init);
            GameManager.SelectVehicle(GameManager.settings.freeVehicle!);
            GameManager.menuTarget = GameManager.MenuTarget.Garage;
            while (tabIndex < tabs.Length)
            {
                PreviewManager.Instance.OnLowMemory();
                var name = tabs[tabIndex];
                SceneManager.LoadScene(BodyShop.SceneName);
                yield return null;
                shop = GameObject.FindObjectOfType<BodyShop>();
                // Let the scene and the studio settle before the clock starts.
                for (var i = 0; i < 30; i++)
                {
                    yield return null;
                }
                // The scene may have made thumbnails during the 30 settling frames. The cache is
                // emptied again and the buttons of all the tabs are cleared, so the measured fill
                // starts from nothing.
                PreviewManager.Instance.OnLowMemory();
                foreach (var tab in shop!.Tabs)
                {
                    foreach (var b in tab.buttons)
                    {
                        b.ClearThumbnail();
                    }
                }
                frames.Clear();
                settled.Clear();
                // Any name other than "headgear" and "outfits" selects the first tab.
                var index = name switch { "headgear" => 1, "outfits" => 2, _ => 0 };
                fillStart = clock.Elapsed.TotalMilliseconds;
                // The lists are empty and the start time is set before the phase changes, because
                // from here on the hook records frames.
                phase = "filling";
                shop.SetActiveTab(shop.Tabs[index], click: false);
                foreach (var b in shop.Tabs[index].buttons)
                {
                    // The value stays the same; what matters is the assignment itself, made on
                    // buttons whose thumbnails were just cleared.
                    b.style = b.style;
                }
                // The hook has already moved tabIndex on when this wait ends, so the loop
                // continues with the next tab.
                yield return new WaitUntil(() => phase is "next" or "done");
                if (phase == "done")
                {
                    Application.Quit();
                    yield break;
                }
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // For an even count this takes the upper of the two middle values: of 120 frames, the one
        // at index 60. An empty list gives 0.
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
