namespace Quarnel.Engine.Desktop;

/// <summary>How the window opens and when it stops.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool FullScreen { get; init; }

    /// <summary>A font file to use first (--font); null finds the machine's fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this much game time in seconds.</summary>
    public float? Seconds { get; init; }

    /// <summary>Save the last frame here as PNG before stopping.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Samples per pixel of the window (1 turns anti-aliasing off).</summary>
    public int MultiSampleCount { get; init; } = 4;

    /// <summary>Called once the window, the renderer and the fonts are ready, before the first frame.</summary>
    public Action? Ready { get; init; }

    /// <summary>Where the audio subsystem (or any other window-time subsystem) joins the host; called with the host before <see cref="Ready"/>.</summary>
    public Action<EngineHost>? AddSubsystems { get; init; }
}
