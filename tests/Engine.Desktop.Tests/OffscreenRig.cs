using Microsoft.Xna.Framework.Graphics;
using Quarnel.Engine.Desktop.Rendering;
using EngineCamera = Quarnel.Engine.Rendering.Camera;

namespace Quarnel.Engine.Desktop.Tests;

/// <summary>
/// One small window (and GL context) for the whole test run; renders a host's frames off-screen into a
/// render target and returns the pixels. MonoGame allows one game per process, so tests share it.
/// </summary>
public sealed class OffscreenRig
{
    private static readonly Lazy<OffscreenRig> Instance = new(() => new OffscreenRig());
    private readonly DesktopGame _game;

    private OffscreenRig()
    {
        // The window needs a host to start with; a test's own host is left running.
        var created = EngineHost.Current is null;
        var host = EngineHost.Current ?? new EngineHost(new EngineOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "quarnel-rig-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
        });
        _game = new DesktopGame(host, new DesktopOptions { Width = 320, Height = 240, MultiSampleCount = 1 }) { DrivesFrames = false };
        _game.RunOneFrame();
        Renderer = _game.Renderer ?? throw new InvalidOperationException("The window did not start.");
        if (created)
        {
            host.Dispose();
        }
    }

    public static OffscreenRig Shared => Instance.Value;

    internal DesktopRenderer Renderer { get; }

    public GraphicsDevice Device => _game.GraphicsDevice;

    /// <summary>Runs frames of the host, drawing into an off-screen target of the given size, and returns the last one.</summary>
    public Picture Render(EngineHost host, int width = 320, int height = 240, int frames = 2)
    {
        host.Renderer = Renderer;
        EngineCamera.Backend = Renderer;
        Screen.SetSize(width, height);
        using var target = new RenderTarget2D(Device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        Renderer.OverrideTarget = target;
        try
        {
            for (var i = 0; i < frames; i++)
            {
                host.Frame(1f / 60f);
            }
        }
        finally
        {
            Renderer.OverrideTarget = null;
        }
        var pixels = new byte[width * height * 4];
        DesktopRenderer.ReadPixels(target, pixels, opaque: true);
        return new Picture(width, height, pixels);
    }
}
