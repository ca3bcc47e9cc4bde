using Quarnel.Engine;

/// <summary>
/// The app-services platform as the desktop has it: the game's own crash reporter and log, and no push service.
/// The bridge hands this object to queued calls once it is ready.
/// </summary>
public sealed class AppServices
{
    /// <summary>The crash reporter's user identifier (the player number).</summary>
    public void SetUserId(string id) => CrashReporter.SetUserId(id);

    public void SetCustomKey(string key, string value) => CrashReporter.SetCustomKey(key, value);

    public void Log(string line) => CrashReporter.Log(line);

    /// <summary>Where push tokens come from; none on the desktop (tests put one in).</summary>
    public IPushTokenSource? PushTokens { get; set; }

    /// <summary>The analytics instance id of the platform's own analytics; the desktop has none.</summary>
    public string? AnalyticsInstanceId => null;
}
