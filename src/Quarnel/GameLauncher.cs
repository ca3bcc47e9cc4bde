using Quarnel.Engine;
using Quarnel.Engine.Desktop;
using Quarnel.Engine.Desktop.Audio;
using Quarnel.Engine.Desktop.Demo;
using Quarnel.Engine.UI;

namespace Quarnel;

/// <summary>Starts the engine host with the game's boot scene, headless or in a window.</summary>
public static class GameLauncher
{
    /// <summary>The scene the game opens first.</summary>
    public const string BootScene = "Intro";

    public static int Run(CommandLine options)
    {
        foreach (var option in options.Unavailable)
        {
            Console.Error.WriteLine($"quarnel: {option} is not available yet");
        }
        RenderDemo.Register();
        RenderBenchScene.Register();
        UiGallery.Register();
        LongTextsScene.Register();
        SettingsPreviewScene.Register();
        AdsPreviewScene.Register();
        Intro.Register();
        MenuScene.Register();
        MenuScenarios.Register();
        var firstScene = options.Scene ?? BootScene;
        RunContent.Register();
        if (!SceneManager.Exists(firstScene))
        {
            Console.Error.WriteLine($"quarnel: no scene named \"{firstScene}\"");
            return 2;
        }
        if (options.FontPath is not null && !File.Exists(options.FontPath))
        {
            Console.Error.WriteLine($"quarnel: the font \"{options.FontPath}\" does not exist");
            return 2;
        }
        if (options.Headless)
        {
            return RunHeadless(options, firstScene);
        }
        return RunWindow(options, firstScene);
    }

    private static int RunHeadless(CommandLine options, string firstScene)
    {
        if (options.ScreenshotFile is not null)
        {
            Console.Error.WriteLine("quarnel: --screenshot needs the window (it cannot be used with --headless)");
            return 2;
        }
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = options.DataDir,
            Headless = true,
            LogToConsole = false,
            InstallCrashHandler = true,
        });
        using var signals = QuitSignals.Install();
        var report = SessionReport.Begin(options);
        var boot = options.Scene is null && options.Level is null && !options.Autopilot ? BootWatch.Begin() : null;
        var run = StartFirstScene(options, host, firstScene);
        // --frames and --seconds count the game's own frames: start-up (the save, the session start, the level) comes first.
        var loadFrames = 0;
        while (run is { StartedUp: false } && !host.QuitRequested && (!run.LevelRequested || loadFrames++ < RunStartup.MaxLevelLoadFrames))
        {
            host.Frame(1f / 60f);
        }
        // The boot's start-up likewise: the splash, the save, the session start and the menu or the first level.
        while (boot is { StartedUp: false } && !host.QuitRequested && loadFrames++ < RunStartup.MaxLevelLoadFrames)
        {
            host.Frame(1f / 60f);
        }
        boot?.End();
        var frames = host.RunHeadless(options.Frames, options.Seconds);
        run?.End();
        var reported = report.End(run?.Result);
        // Off the main thread: the server's own continuations must not wait for a frame that never comes.
        Task.Run(ServerStartup.StopAsync).GetAwaiter().GetResult();
        Debug.Log($"Quarnel: ran {frames} frames headless.");
        return run?.Error is null && reported ? 0 : 1;
    }

    private static int RunWindow(CommandLine options, string firstScene)
    {
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = options.DataDir,
            Headless = false,
            LogToConsole = false,
            InstallCrashHandler = true,
        });
        using var signals = QuitSignals.Install();
        RunStartup? run = null;
        SessionReport? report = null;
        var (width, height) = options.Window ?? (1280, 720);
        var result = DesktopRunner.Run(host, new DesktopOptions
        {
            Width = width,
            Height = height,
            FullScreen = options.Fullscreen,
            FontPath = options.FontPath,
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotFile,
            AddSubsystems = h => DesktopAudio.Install(h),
            Ready = () =>
            {
                report = SessionReport.Begin(options);
                run = StartFirstScene(options, host, firstScene);
            },
        });
        run?.End();
        var reported = report?.End(run?.Result) ?? true;
        // Off the main thread: the server's own continuations must not wait for a frame that never comes.
        Task.Run(ServerStartup.StopAsync).GetAwaiter().GetResult();
        if (!result.Opened)
        {
            Console.Error.WriteLine($"quarnel: {result.Error}");
            return 1;
        }
        if (options.ScreenshotFile is not null)
        {
            if (result.ScreenshotPath is null)
            {
                Console.Error.WriteLine($"quarnel: the screenshot \"{options.ScreenshotFile}\" could not be saved (see the log)");
                return 1;
            }
            Console.WriteLine($"quarnel: saved {result.ScreenshotPath}");
        }
        Debug.Log($"Quarnel: ran {result.Frames} frames in the window.");
        return run?.Error is null && reported ? 0 : 1;
    }

    /// <summary>
    /// A named scene (--scene) opens as it is; --level (or --autopilot) starts straight into a run; otherwise the
    /// game boots: the splash, then the menu for a returning player or the first level for a new one.
    /// </summary>
    private static RunStartup? StartFirstScene(CommandLine options, EngineHost host, string firstScene)
    {
        if (options.Scene is not null)
        {
            RunContent.Register();
            if (firstScene.StartsWith(MenuScenarios.Prefix, StringComparison.Ordinal))
            {
                // A menu set-up talks to the server like the game does (the embedded one unless told otherwise).
                host.StartRoutine(ConnectThenLoad(options, firstScene));
                return null;
            }
            SceneManager.LoadScene(firstScene);
            return null;
        }
        GhostOpener.ListenForDrops();
        if (options.Level is not null || options.Autopilot)
        {
            return RunStartup.Begin(options, host);
        }
        RunContent.Register();
        Intro.Settings.PrepareServer = () => ServerStartup.Prepare(options);
        Intro.Settings.OpenUrl = options.OpenUrl;
        if (options.OpenFile is { } ghostFile)
        {
            GhostOpener.OpenAtMenu(ghostFile);
        }
        if (options.QuitAtMenu)
        {
            MenuScript.BecameInteractive += _ =>
            {
                Console.WriteLine($"quarnel: menu interactive at frame {Time.FrameCount}");
                Application.Quit();
            };
        }
        SceneManager.LoadScene(BootScene);
        return null;
    }

    private static System.Collections.IEnumerator ConnectThenLoad(CommandLine options, string scene)
    {
        yield return new WaitForTask(GameManager.InitializeAsync());
        yield return ServerStartup.Connect(options);
        SceneManager.LoadScene(scene);
    }
}
