using Quarnel.Core.Android;

namespace Quarnel.Core;

/// <summary>The platform's shared preferences (consent strings written by the consent component); none on the desktop.</summary>
public static class Preferences
{
    public static string? GetString(string key) => Java.CallStatic<string?>(DesktopSupportClasses.SharedPreferencesClass, "getString", key, null);
}
