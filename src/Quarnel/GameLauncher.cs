using Quarnel.Engine;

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
        if (!SceneManager.Exists(BootScene))
        {
            SceneManager.Register(new SceneDefinition(BootScene, _ => { }));
        }
        if (!options.Headless)
        {
            Console.Error.WriteLine("quarnel: the window is not available yet; run with --headless");
            return 1;
        }
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = options.DataDir,
            Headless = true,
            LogToConsole = false,
            InstallCrashHandler = true,
        });
        var run = RunStartup.Begin(options, host);
        var frames = host.RunHeadless(options.Frames, options.Seconds);
        run.End();
        Debug.Log($"Quarnel: ran {frames} frames headless.");
        return run.Error is null ? 0 : 1;
    }
}
