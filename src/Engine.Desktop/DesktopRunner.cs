namespace Quarnel.Engine.Desktop;

/// <summary>Runs an engine host in a window until it quits, the frame or time budget is used, or the window closes.</summary>
public static class DesktopRunner
{
    /// <summary>What to tell a player whose machine cannot open the window.</summary>
    public const string HeadlessHint = "run with --headless to play without a window";

    public static DesktopRunResult Run(EngineHost host, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return new DesktopRunResult(false, $"no display to open a window on (DISPLAY is not set); {HeadlessHint}", 0, null);
        }
        DesktopGame? game = null;
        try
        {
            game = new DesktopGame(host, options);
            game.Run();
            return new DesktopRunResult(true, null, game.FramesRun, game.SavedScreenshot);
        }
        catch (Exception e) when (game is null || !game.Opened)
        {
            var reason = e.Message.ReplaceLineEndings(" ").Trim();
            return new DesktopRunResult(false, $"cannot open a window: no display or no OpenGL available ({reason}); {HeadlessHint}", game?.FramesRun ?? 0, null);
        }
        finally
        {
            game?.Dispose();
        }
    }
}
