/*
 * Runs the engine inside a MonoGame window, from device creation to teardown. The constructor
 * requests the graphics settings and hooks the window events; Initialize then builds the fonts and
 * renderer and registers them in the engine's static slots and on the host, which UnloadContent
 * later undoes. In between, each Draw gathers input, runs one host frame and records its timings.
 * Typed characters and key events arrive between frames and wait in buffers until the next Draw
 * takes them. Size changes from the user and from the full-screen switch both end in
 * Screen.SetSize, with one flag keeping the two paths from re-entering each other.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quarnel.Engine.Desktop.Input;
using Quarnel.Engine.Desktop.Rendering;
using Quarnel.Engine.Desktop.Text;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using EngineCamera = Quarnel.Engine.Rendering.Camera;

namespace Quarnel.Engine.Desktop;

/// <summary>
/// The window and its loop. Each MonoGame draw runs one engine frame: device input into Input.Next, then
/// <see cref="EngineHost.Frame"/>, which calls the renderer after LateUpdate; MonoGame presents afterwards.
/// Frame rate and vertical sync follow <see cref="Application.TargetFrameRate"/> and
/// <see cref="Application.VSyncCount"/> at run time; F11 toggles full screen.
/// </summary>
internal sealed class DesktopGame : Game
{
    /// <summary>
    /// Step given to the first frame, which has no earlier tick to measure from.
    /// </summary>
    private const float FirstFrameSeconds = 1f / 60f;

    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DeviceReader _devices = new();
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Filled by the window's text event and emptied by Draw, so characters typed between two
    /// frames reach the next one in order.
    /// </summary>
    private readonly List<char> _typed = new();

    /// <summary>CPU times of recent frames waiting for their GPU time (the timer query answers a few frames late).</summary>
    private readonly PendingTiming[] _pendingTimings = Enumerable.Range(0, 8).Select(_ => new PendingTiming()).ToArray();
    private FontLibrary? _fonts;
    private ITextMeasurer? _previousMeasurer;
    /// <summary>
    /// int.MinValue marks settings as not applied yet, so the first frame goes through
    /// ApplyFrameRateSettings whatever the application asks for.
    /// </summary>
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private bool _f11WasDown;
    /// <summary>
    /// Back buffer size to return to when full screen ends, with X as width and Y as height.
    /// </summary>
    private Point _windowed;
    /// <summary>
    /// True while this class changes the size itself; OnClientSizeChanged then returns at once, so
    /// ApplyChanges cannot call back into another ApplyChanges.
    /// </summary>
    private bool _resizing;
    /// <summary>
    /// Sum of the frame steps in seconds, compared with the Seconds budget in IsLastFrame.
    /// </summary>
    private double _elapsed;
    private long _lastTick;
    /// <summary>
    /// Starts true, so a window that opens without focus reports the loss on its first frame.
    /// </summary>
    private bool _wasActive = true;
    private int _statFrames;
    private double _statRenderMs;
    /// <summary>
    /// Counted apart from _statFrames because GPU results arrive late and some frames may never get
    /// one; each average divides by its own count.
    /// </summary>
    private int _statGpuFrames;
    private double _statGpuMs;
    private int _statMaxDrawCalls;

    public DesktopGame(EngineHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
        _windowed = new Point(options.Width, options.Height);
        // These values are requests that take effect when the device is created.
        // PreferMultiSampling only switches multisampling on; the handler below supplies the
        // sample count.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            IsFullScreen = false, // full screen is entered once the window exists (SetFullScreen)
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = Application.VSyncCount > 0,
            PreferMultiSampling = options.MultiSampleCount > 1,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _graphics.PreparingDeviceSettings += (_, e) =>
        {
            // Runs whenever device settings are prepared, so the chosen count also survives later
            // ApplyChanges calls. An option of 4 asks for 4 samples, while 1 or less becomes 0,
            // meaning no multisampling.
            e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = options.MultiSampleCount > 1 ? options.MultiSampleCount : 0;
        };
        Window.Title = "Quarnel";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        Window.FileDrop += (_, e) => Application.DropFiles(e.Files ?? []);
        Window.KeyDown += (_, e) => _devices.OnKey(e.Key, true);
        Window.KeyUp += (_, e) => _devices.OnKey(e.Key, false);
    }

    /// <summary>True once the window and GL context exist (failures before that mean no display or GL).</summary>
    public bool Opened { get; private set; }

    public DesktopRenderer? Renderer { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>False for an off-screen rig that runs engine frames itself.</summary>
    public bool DrivesFrames { get; init; } = true;

    public string? SavedScreenshot { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        // Set only after the base call has returned with a usable device. DesktopRunner turns
        // exceptions into a "cannot open a window" result only while this is false; later ones
        // reach its caller.
        Opened = true;
        var fontSet = FontFinder.Find(_options.FontPath, out var problem);
        if (fontSet is null)
        {
            Debug.LogWarning($"Fonts: {problem}; texts are not drawn.");
        }
        else
        {
            try
            {
                // A font file that fails to load leaves _fonts null, and the renderer is still
                // created, so the game runs without text.
                _fonts = new FontLibrary(GraphicsDevice, fontSet);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"Fonts: cannot load \"{fontSet.Regular}\" ({e.Message}); texts are not drawn.");
            }
        }
        Renderer = new DesktopRenderer(GraphicsDevice, _fonts);
        DeviceInfo.Current = DesktopDeviceInfo.Read(GraphicsDevice);
        _host.Renderer = Renderer;
        EngineCamera.Backend = Renderer;
        Clipboard.Backend = new SdlClipboard();
        // Clears earlier timings before support is declared; RecordTimings later picks its branch
        // by the same Supported flag.
        FrameTimings.Reset();
        FrameTimings.GpuTimingSupported = Renderer.GpuTimer.Supported;
        if (_fonts is not null)
        {
            // Kept so UnloadContent can put the earlier measurer back before the fonts behind the
            // new one are disposed.
            _previousMeasurer = TextMetrics.Measurer;
            TextMetrics.Measurer = new FontTextMeasurer(_fonts);
        }
        if (_options.FullScreen)
        {
            SetFullScreen(true);
        }
        if (!SdlEventWatch.Install())
        {
            Debug.LogWarning("Input: the window system's mouse events cannot be watched; a click shorter than a frame may be missed.");
        }
        Screen.FullScreen = _graphics.IsFullScreen;
        // Gives the engine the real back buffer size before AddSubsystems and Ready run, so code
        // called there can already read Screen.
        SyncScreenSize();
        _options.AddSubsystems?.Invoke(_host);
        _options.Ready?.Invoke();
        _clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // The engine frame runs in Draw, once per presented frame.
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!DrivesFrames)
        {
            return;
        }
        var now = _clock.ElapsedTicks;
        // Measured with the stopwatch rather than taken from gameTime. Dividing by Frequency turns
        // ticks into seconds: 160,000 ticks at 10,000,000 per second give 0.016.
        var dt = FramesRun == 0 ? FirstFrameSeconds : (float)((now - _lastTick) / (double)Stopwatch.Frequency);
        _lastTick = now;
        ApplyFrameRateSettings();
        TrackFocus();
        // Must come before HandleFullScreenKey, which looks at the key presses this call counts.
        _devices.Read(Quarnel.Engine.Input.Next, IsActive, Screen.Width, Screen.Height);
        Quarnel.Engine.Input.Next.TypedCharacters.AddRange(_typed);
        _typed.Clear();
        HandleFullScreenKey();

        // Decided before the frame runs, because a screenshot needs its render target in place
        // while the renderer draws.
        var last = IsLastFrame(dt);
        RenderTarget2D? shot = null;
        if (last && _options.ScreenshotPath is not null && Renderer is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            // Takes the size and sample count of the current back buffer, so it follows a
            // full-screen switch made just above.
            shot = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.Depth24, pp.MultiSampleCount, RenderTargetUsage.PreserveContents);
            Renderer.OverrideTarget = shot;
        }
        var tag = FrameTagFor(FramesRun);
        if (Renderer is not null)
        {
            // The renderer gets the tag object before its times are known. RecordTimings fills it
            // in after the frame, and a GPU result that arrives later finds them through the same
            // reference.
            Renderer.FrameTag = tag;
        }
        _host.Frame(dt);
        FramesRun++;
        _elapsed += dt;
        RecordTimings(tag);

        if (shot is not null)
        {
            // Cleared before the target is read and disposed, so the renderer does not keep a
            // disposed target.
            Renderer!.OverrideTarget = null;
            SaveScreenshot(shot);
            shot.Dispose();
        }
        if (last || _host.QuitRequested)
        {
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        if (_statFrames > 0)
        {
            // The GPU average prints 0 when no timer result ever arrived, which also avoids
            // dividing by zero.
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Window: {_statFrames} frames, draw code {_statRenderMs / _statFrames:F2} ms per frame, GPU {(_statGpuFrames > 0 ? _statGpuMs / _statGpuFrames : 0):F2} ms, up to {_statMaxDrawCalls} draw calls."));
        }
        if (_previousMeasurer is not null)
        {
            TextMetrics.Measurer = _previousMeasurer;
        }
        // Clears the slot only if it still holds this window's renderer, so a backend installed by
        // someone else stays in place.
        if (ReferenceEquals(EngineCamera.Backend, Renderer))
        {
            EngineCamera.Backend = null;
        }
        if (ReferenceEquals(_host.Renderer, Renderer))
        {
            _host.Renderer = null;
        }
        // Goes before the fonts, since the renderer was constructed with them.
        Renderer?.Dispose();
        _fonts?.Dispose();
        base.UnloadContent();
    }

    private bool IsLastFrame(float dt)
    {
        // FramesRun has not been raised for the coming frame yet, hence the + 1: with Frames = 3,
        // the frame that starts at FramesRun = 2 is the last. A budget of 0 still runs one frame.
        if (_options.Frames is { } f && FramesRun + 1 >= f)
        {
            return true;
        }
        // The small tolerance absorbs rounding in the summed steps, so a total of 0.9999995 counts
        // as reaching 1 second instead of costing another frame.
        return _options.Seconds is { } s && _elapsed + dt >= s - 1e-6;
    }

    /// <summary>
    /// Called every frame, but does work only when one of the two values differs from what was last
    /// applied.
    /// </summary>
    private void ApplyFrameRateSettings()
    {
        var fps = Application.TargetFrameRate;
        var vsync = Application.VSyncCount;
        if (fps == _appliedFrameRate && vsync == _appliedVSync)
        {
            return;
        }
        if (fps > 0)
        {
            IsFixedTimeStep = true;
            // A cap of 50 gives a 20 ms step. Requests above 1000 are held at 1000, or 1 ms; zero
            // or less takes the other branch and runs uncapped.
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(fps, 1, 1000));
        }
        else
        {
            IsFixedTimeStep = false;
        }
        if (vsync != _appliedVSync)
        {
            _graphics.SynchronizeWithVerticalRetrace = vsync > 0;
            // The first pass only sets the property; later changes need ApplyChanges to reach the
            // existing device.
            if (_appliedVSync != int.MinValue)
            {
                _graphics.ApplyChanges();
            }
        }
        _appliedFrameRate = fps;
        _appliedVSync = vsync;
    }

    private void TrackFocus()
    {
        var active = IsActive;
        if (active == _wasActive)
        {
            return;
        }
        _wasActive = active;
        Application.IsFocused = active;
        _host.SendApplicationFocus(active);
    }

    private void HandleFullScreenKey()
    {
        // The key's press counted by the device reader also catches a tap shorter than a frame.
        var down = IsActive && Keyboard.GetState().IsKeyDown(Keys.F11);
        // Either sign of a press toggles once: the polled key going from up to down, or a press
        // counted from events. Holding the key does not toggle again through the polled state.
        if ((down && !_f11WasDown) || Quarnel.Engine.Input.Next.KeyPresses[(int)KeyCode.F11] > 0)
        {
            SetFullScreen(!_graphics.IsFullScreen);
        }
        _f11WasDown = down;
    }

    /// <summary>
    /// Borderless desktop full screen: first a borderless window over the whole display at its origin (which
    /// holds without a window manager), then the desktop full-screen state (which a window manager honours);
    /// no video mode change. Leaving it restores the window's size and frame.
    /// </summary>
    private void SetFullScreen(bool on)
    {
        _resizing = true;
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (on)
            {
                // Saves the size only when coming from a window; entering full screen twice would
                // otherwise overwrite it with the display's size.
                if (!_graphics.IsFullScreen)
                {
                    _windowed = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
                }
                Window.IsBorderless = true;
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.ApplyChanges();
                Window.Position = Point.Zero;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
            else
            {
                _graphics.IsFullScreen = false;
                Window.IsBorderless = false;
                _graphics.PreferredBackBufferWidth = _windowed.X;
                _graphics.PreferredBackBufferHeight = _windowed.Y;
                _graphics.ApplyChanges();
                // Centres the window on the display: 1280 by 720 on 1920 by 1080 lands at (320,
                // 180). Max keeps the corner on screen when the window is larger than the display.
                Window.Position = new Point(Math.Max(0, (mode.Width - _windowed.X) / 2), Math.Max(0, (mode.Height - _windowed.Y) / 2));
            }
            Screen.FullScreen = _graphics.IsFullScreen;
            SyncScreenSize();
        }
        finally
        {
            // Reset even if ApplyChanges throws, otherwise later resizes by the user would be
            // ignored.
            _resizing = false;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing)
        {
            return;
        }
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return; // minimised
        }
        _resizing = true;
        try
        {
            // Applies changes only for a windowed size that really differs; in full screen the
            // preferred size stays as SetFullScreen set it.
            if (!_graphics.IsFullScreen && (_graphics.PreferredBackBufferWidth != bounds.Width || _graphics.PreferredBackBufferHeight != bounds.Height))
            {
                _graphics.PreferredBackBufferWidth = bounds.Width;
                _graphics.PreferredBackBufferHeight = bounds.Height;
                _graphics.ApplyChanges();
            }
            SyncScreenSize();
        }
        finally
        {
            _resizing = false;
        }
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        // Skips empty sizes, so Screen keeps its last valid one.
        if (pp.BackBufferWidth > 0 && pp.BackBufferHeight > 0)
        {
            Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var c = e.Character;
        // Text fields take printable characters plus backspace and return; other control codes are noise.
        if (!char.IsControl(c) || c is '\b' or '\r' or '\n')
        {
            // Line feed is folded into carriage return, so readers of typed text see a single code
            // for Enter.
            _typed.Add(c == '\n' ? '\r' : c);
        }
    }

    private void SaveScreenshot(RenderTarget2D target)
    {
        var path = Path.GetFullPath(_options.ScreenshotPath!);
        try
        {
            // Four bytes per pixel, so 1280 by 720 needs 3,686,400 bytes.
            var pixels = new byte[target.Width * target.Height * 4];
            DesktopRenderer.ReadPixels(target, pixels, opaque: true);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            PngWriter.Save(path, target.Width, target.Height, pixels);
            // Set only after the file is written; a failed save leaves it null, and the run result
            // then carries no path.
            SavedScreenshot = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot: cannot write \"{path}\" ({e.Message}).");
        }
    }

    // ---- frame timings --------------------------------------------------------------------------

    private sealed class PendingTiming
    {
        public int Frame;
        public double Main;
        public double Render;
    }

    private PendingTiming FrameTagFor(int frame)
    {
        // Reuses eight slots in turn, so frame 9 takes slot 1 from frame 1. A GPU result must
        // therefore arrive within eight frames to find its own frame's values.
        var p = _pendingTimings[frame % _pendingTimings.Length];
        p.Frame = frame;
        p.Main = 0;
        p.Render = 0;
        return p;
    }

    private void RecordTimings(PendingTiming tag)
    {
        var render = Renderer?.LastRenderMilliseconds ?? 0;
        tag.Main = _host.LastUpdateMilliseconds + _host.LastDrawMilliseconds;
        tag.Render = render;
        _statFrames++;
        _statRenderMs += render;
        _statMaxDrawCalls = Math.Max(_statMaxDrawCalls, Renderer?.LastDrawCalls ?? 0);
        // Reports -1 when there is no renderer, which keeps that apart from a frame with 0 draw
        // calls.
        FrameTimings.LastDrawCalls = Renderer?.LastDrawCalls ?? -1;
        if (Renderer is { GpuTimer.Supported: true } r)
        {
            // Results may belong to earlier frames, so the callback uses the tag that comes with
            // each result, not the current one; one call may record several frames or none.
            r.GpuTimer.Collect((gpuMs, t) =>
            {
                if (t is PendingTiming p)
                {
                    _statGpuFrames++;
                    _statGpuMs += gpuMs;
                    FrameTimings.Record(new FrameTiming(gpuMs, p.Main, p.Render, p.Frame));
                }
            });
        }
        else
        {
            // Without a GPU timer the frame is recorded at once, with 0 as its GPU time.
            FrameTimings.Record(new FrameTiming(0, tag.Main, tag.Render, tag.Frame));
        }
    }
}
