namespace Quarnel.Engine;

/// <summary>How a host starts.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for saves and logs; the platform's data folder when null. The cache goes below it in "cache".</summary>
    public string? DataDirectory { get; init; }

    /// <summary>True when nothing draws and the clock is manual.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Write log lines to the console as well as to the log file.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Catch process-wide unhandled exceptions into the crash log.</summary>
    public bool InstallCrashHandler { get; init; }
}
