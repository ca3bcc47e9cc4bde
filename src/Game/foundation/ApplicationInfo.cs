using Quarnel.Core.Android;

namespace Quarnel.Core.Extensions;

/// <summary>The application's version code and build number.</summary>
public static class ApplicationInfo
{
    public static int VersionCode => PackageManager.GetPackageInfo<int>("versionCode");

    /// <summary>"major.minor.patch" read back from the version code.</summary>
    public static string BuildNumber => FormatBuildNumber(VersionCode);

    /// <summary>The platform activity; the desktop has none.</summary>
    public static object? AndroidContext => null;

    public static string FormatBuildNumber(int versionCode) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}.{2}", versionCode / 100000, versionCode / 1000 % 100, versionCode % 1000);
}
