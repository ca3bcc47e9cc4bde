namespace Quarnel.AnalyticsService;

/// <summary>Short platform names for analytics events.</summary>
public static class RuntimePlatformExtension
{
    /// <summary>"Editor", "iOS" and "Android" for those platforms; every desktop player is "Unknown".</summary>
    public static string GetShortName(string platform) => platform switch
    {
        "OSXEditor" or "WindowsEditor" or "LinuxEditor" => "Editor",
        "IPhonePlayer" => "iOS",
        "Android" => "Android",
        _ => "Unknown",
    };
}
