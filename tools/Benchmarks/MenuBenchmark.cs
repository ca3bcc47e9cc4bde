/*
 * Times the menu three ways and prints the figures to the console. Start launches the built game
 * as a child process and clocks each launch from outside, while Frame and Scenes run an EngineHost
 * in this process, open the menu through OpenMenu and step it by hand with the fixed Dt. Pump
 * drives the waits in those two by running frames until a condition holds. Each command works in a
 * fresh temporary data directory and discards warm-up work before sampling.
 */
using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.Benchmarks;

/// <summary>
/// The menu's figures. "-- menu-start [runs] [window]": a returning player's cold start, launch of the game process
/// to its first menu frame that takes input (the first launch, which JITs the build, is left out).
/// "-- menu-frame [frames]": one headless menu frame's own update, layout and UI drawing cost.
/// "-- menu-scenes [rounds]": menu → level and level → menu under the loading curtain, headless.
/// </summary>
public static class MenuBenchmark
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 0 when the figures were printed, 1 when a launch never reported the menu, and 2 when
    /// no built game was found.
    /// </summary>
    public static int Start(string[] args)
    {
        // args[0] is the command name. NumberStyles.None refuses signs and spaces, so "-3", "0"
        // and "abc" all give the default of 5. "window" counts only in third place, after a run
        // count.
        var runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        var window = args.Length > 2 && args[2] == "window";
        var game = FindGame();
        if (game is null)
        {
            Console.Error.WriteLine("menu-start: build the game first (dotnet build -c Release src/Quarnel)");
            return 2;
        }
        var dataDir = NewDataDir();
        // A returning player: the autopilot finishes the first level.
        RunGame(game, dataDir, "--headless --offline --level forest01 --autopilot");
        var times = new List<double>();
        // Runs one launch more than asked, because launch 0 is printed but not recorded; 5 runs
        // mean 6 launches.
        for (var i = 0; i <= runs; i++)
        {
            // The clock covers the whole life of the process, from before it starts until it has
            // exited and its output is read.
            var clock = Stopwatch.StartNew();
            var output = RunGame(game, dataDir, (window ? "--window 1280x720" : "--headless") + " --quit-at-menu");
            clock.Stop();
            if (!output.Contains("menu interactive", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("menu-start: the game did not reach the menu:\n" + output);
                return 1;
            }
            if (i > 0)
            {
                times.Add(clock.Elapsed.TotalSeconds);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(i == 0 ? "warm-up" : "start " + i)}: {clock.Elapsed.TotalSeconds:0.000} s"));
        }
        times.Sort();
        // The list is sorted, so the middle index is the median: 5 times give index 2, while 4
        // times also give index 2, the upper of the middle pair.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cold start to the interactive menu ({(window ? "window" : "headless")}, embedded server): median {times[times.Count / 2]:0.000} s (min {times[0]:0.000}, max {times[^1]:0.000}) over {times.Count}"));
        TryDelete(dataDir);
        return 0;
    }

    public static int Frame(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000;
        var dataDir = NewDataDir();
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false }))
        {
            OpenMenu(host);
            Screen.SetSize(1920, 1080);
            // Two seconds of game time pass unmeasured, so work caused by opening the menu and
            // resizing the screen stays out of the samples.
            for (var i = 0; i < 120; i++)
            {
                host.Frame(Dt);
            }
            // Full capacity up front and one reused stopwatch keep the loop from growing a list or
            // allocating a clock between frames.
            var samples = new List<double>(frames);
            var clock = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                clock.Restart();
                host.Frame(Dt);
                samples.Add(clock.Elapsed.TotalMilliseconds);
            }
            samples.Sort();
            // Both figures index the sorted samples: with 3000 frames the median is entry 1500 and
            // the 95th percentile entry 2850.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menu frame (headless, 1920x1080, worlds screen): median {samples[frames / 2]:0.000} ms, 95th {samples[frames * 95 / 100]:0.000} ms, mean {samples.Average():0.000} ms over {frames} frames"));
        }
        TryDelete(dataDir);
        return 0;
    }

    public static int Scenes(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        var dataDir = NewDataDir();
        var toLevel = new List<double>();
        var toMenu = new List<double>();
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false }))
        {
            OpenMenu(host);
            for (var r = 0; r <= rounds; r++)
            {
                // Fetched anew each round, since the level has replaced the menu in between.
                // OpenMenu, or the wait that ends the previous round, ensures there is one.
                var menu = MenuScript.Current!;
                GameManager.SelectLevel(GameManager.settings.FindLevel("forest01")!);
                var clock = Stopwatch.StartNew();
                menu.StartGame();
                // The level must be ready and the curtain gone; having no SceneLoader at all also
                // counts as gone.
                Pump(host, () => LevelManager.Current is { ready: true } && SceneLoader.Current is not { visible: true });
                var level = clock.Elapsed.TotalSeconds;
                clock.Restart();
                LevelManager.Current!.Menu(GameManager.MenuTarget.World);
                Pump(host, () => MenuScript.Current is { Interactive: true });
                var back = clock.Elapsed.TotalSeconds;
                if (r > 0)
                {
                    toLevel.Add(level);
                    toMenu.Add(back);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(r == 0 ? "warm-up" : "round " + r)}: menu → level {level:0.000} s, level → menu {back:0.000} s"));
            }
        }
        toLevel.Sort();
        toMenu.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene changes under the curtain (headless, curtain delay and fades included): menu → level median {toLevel[toLevel.Count / 2]:0.000} s, level → menu median {toMenu[toMenu.Count / 2]:0.000} s over {toLevel.Count}"));
        TryDelete(dataDir);
        return 0;
    }

    /// <summary>Opens the menu with a returning player's progress, offline.</summary>
    private static void OpenMenu(EngineHost host)
    {
        // Registration comes before LoadScene, which finds the scene by its name. On return
        // MenuScript.Current is set and takes input, which callers rely on.
        RunContent.Register();
        MenuScene.Register();
        MenuScenarios.Register();
        SceneManager.LoadScene(MenuScenarios.Prefix + "worlds");
        Pump(host, () => MenuScript.Current is { Interactive: true });
    }

    /// <summary>Frames at a fixed step until <paramref name="done"/>; real time passes for the thread-pool work.</summary>
    private static void Pump(EngineHost host, Func<bool> done)
    {
        // The limit is wall-clock time, not game time, so a scene that never comes up ends in an
        // exception instead of an endless loop. The condition is tested before the first frame, so
        // one that already holds runs none.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the scene did not come up within a minute");
            }
            host.Frame(Dt);
        }
    }

    private static string? FindGame()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the benchmark's output directory to the drive root, trying Release before
        // Debug at each level. From tools/Benchmarks/bin/Release/net10.0 the fifth parent is the
        // repository root, where src/Quarnel is found.
        for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "Quarnel", "bin", config, "net10.0", "Quarnel.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }
            }
        }
        return null;
    }

    private static string RunGame(string dll, string dataDir, string arguments)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --data-dir \"{dataDir}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info)!;
        // Both pipes are read while the process runs; waiting for the exit first could hang once
        // the child fills a pipe that nobody empties.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After two minutes the process and its children are killed, which also closes the pipes
        // so the reads below can finish. The caller gets whatever was written and judges success
        // by that text.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
        }
        return output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
    }

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "quarnel-menu-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Leftover or locked files only leave a temporary directory behind; they must not fail a run
    /// whose figures are already printed.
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
        catch (UnauthorizedAccessException)
        {
        }
    }
}
