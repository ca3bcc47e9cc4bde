namespace Quarnel.Engine.Desktop;

/// <summary>How a windowed run ended: <see cref="Error"/> is a one-line reason when the window could not open.</summary>
public sealed record DesktopRunResult(bool Opened, string? Error, int Frames, string? ScreenshotPath);
