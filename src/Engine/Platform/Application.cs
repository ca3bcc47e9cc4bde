using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quarnel.Engine;

/// <summary>The application: version, platform, data and cache folders, frame rate, URLs, quitting.</summary>
public static class Application
{
    private static string? _persistentDataPath;
    private static string? _temporaryCachePath;

    /// <summary>Raised when a URL was asked to open (tests observe it; the desktop opens it in the browser).</summary>
    public static event Action<string>? UrlOpened;

    /// <summary>Raised when a link opens the running game (a deep link or invitation link handed in from outside).</summary>
    public static event Action<string>? DeepLinkActivated;

    /// <summary>The last link that opened the game; empty when none did.</summary>
    public static string AbsoluteUrl { get; private set; } = "";

    /// <summary>Records the link the game was started with, before anything listens (no notification).</summary>
    public static void SetOpeningUrl(string url) => AbsoluteUrl = url;

    /// <summary>Hands a link from outside (the command line, the desktop's URL handler) to the running game.</summary>
    public static void ActivateDeepLink(string url)
    {
        AbsoluteUrl = url;
        DeepLinkActivated?.Invoke(url);
    }

    /// <summary>Raised with the paths of files dropped onto the game's window, on the main thread.</summary>
    public static event Action<string[]>? FilesDropped;

    /// <summary>Hands files dropped onto the window (or given by a test) to the running game.</summary>
    public static void DropFiles(string[] paths)
    {
        if (paths.Length > 0)
        {
            FilesDropped?.Invoke(paths);
        }
    }

    /// <summary>The version text of the game, from the entry assembly.</summary>
    public static string Version { get; set; } = ReadVersion();

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public static string Platform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSX"
        : "Linux";

    public static bool IsHeadless { get; private set; } = true;

    /// <summary>Folder for saves, preferences and logs.</summary>
    public static string PersistentDataPath => _persistentDataPath ??= DefaultDataPath();

    /// <summary>Folder for files that may be thrown away (downloaded ghosts).</summary>
    public static string TemporaryCachePath => _temporaryCachePath ??= DefaultCachePath();

    /// <summary>The folder a host uses for saves when no data directory is given (the platform's own place).</summary>
    public static string DefaultPersistentDataPath => DefaultDataPath();

    /// <summary>Frames per second the window aims at; -1 leaves it to vertical sync.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>0 off, 1 every vertical blank.</summary>
    public static int VSyncCount { get; set; } = 1;

    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        if (EngineHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }

    /// <summary>Opens an http(s) or mailto URL in the user's browser; anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Debug.LogWarning($"Application: refused to open \"{url}\" (only http, https and mailto links open).");
            return false;
        }
        UrlOpened?.Invoke(uri.AbsoluteUri);
        if (IsHeadless)
        {
            return true;
        }
        try
        {
            var opener = Platform switch
            {
                "Windows" => new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true },
                "OSX" => new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } },
                _ => new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } },
            };
            Process.Start(opener)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Application: cannot open a browser: {e.Message}");
            return false;
        }
    }

    internal static void Configure(EngineOptions options)
    {
        IsHeadless = options.Headless;
        if (options.DataDirectory is { } dir)
        {
            _persistentDataPath = Path.GetFullPath(dir);
            _temporaryCachePath = Path.Combine(_persistentDataPath, "cache");
        }
        else
        {
            _persistentDataPath = DefaultDataPath();
            _temporaryCachePath = DefaultCachePath();
        }
        Directory.CreateDirectory(_persistentDataPath);
        Directory.CreateDirectory(_temporaryCachePath);
        UrlOpened = null;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "quarnel");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "quarnel");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "quarnel");
    }

    private static string DefaultCachePath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "quarnel", "cache");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", "quarnel");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "quarnel");
    }
}
