/*
 * Answers the game's platform calls on the desktop. Register fills the tables of Java with
 * delegates keyed by class and member name, and wrappers such as StreamingAssets, PackageManager
 * and Preferences reach them through Java.CallStatic. The static constructor of Java runs
 * Register, so the entries exist before the first lookup. Listing and reading both turn their path
 * into a full one with Resolve before touching the disk.
 */
using System.Reflection;
using Quarnel.Engine;

namespace Quarnel.Core.Android;

/// <summary>The desktop stand-ins of the platform support classes: packaged files from the content folder, the version code from the assembly, no system features, no shared preferences.</summary>
internal static class DesktopSupportClasses
{
    public const string StreamingAssetsClass = Java.Package + ".StreamingAssets";
    public const string PackageManagerClass = Java.Package + ".PackageManager";
    public const string SharedPreferencesClass = Java.Package + ".SharedPreferences";

    public static void Register()
    {
        Java.RegisterStatic(StreamingAssetsClass, "list", args => ListPackaged((string)args[0]!));
        Java.RegisterStatic(StreamingAssetsClass, "read", args => ReadPackaged((string)args[0]!));
        Java.RegisterStatic(PackageManagerClass, "getPackageInfo", _ => new PackageInfo { versionCode = VersionCode() });
        Java.RegisterStatic(PackageManagerClass, "hasSystemFeature", _ => false);
        // With nothing stored, the caller's second argument, its default, comes straight back.
        Java.RegisterStatic(SharedPreferencesClass, "getString", args => args.Length > 1 ? args[1] : null);
        Java.RegisterField("android.os.Build$VERSION", "SDK_INT", () => Device.NotAndroid);
    }

    /// <summary>A packaged path inside the content folder; anything that would leave it is refused.</summary>
    public static string Resolve(string relative)
    {
        var root = Path.GetFullPath(Resources.ContentRoot);
        // Path.Combine would drop the root in favour of a rooted second path, so such a path is
        // refused first.
        if (Path.IsPathRooted(relative))
        {
            throw new ArgumentException($"\"{relative}\" is not a packaged path.", nameof(relative));
        }
        // GetFullPath collapses ".." segments, so the prefix test below sees where the path really
        // ends up.
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The closing separator keeps a sibling out: "/data/content-old" starts with
        // "/data/content" but not with "/data/content/".
        var rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{relative}\" lies outside the packaged files.", nameof(relative));
        }
        return full;
    }

    private static string[] ListPackaged(string path)
    {
        var dir = Resolve(path);
        // A missing folder gives an empty array, not an exception; names are sorted ordinally
        // because the file system promises no order.
        return Directory.Exists(dir)
            ? Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray()
            : [];
    }

    /// <summary>
    /// Java bytes are signed, so the bits are copied unchanged (200 becomes -56) and
    /// Java.ConvertSbyteArrayToByteArray turns them back.
    /// </summary>
    private static sbyte[] ReadPackaged(string path)
    {
        var bytes = File.ReadAllBytes(Resolve(path));
        var signed = new sbyte[bytes.Length];
        Buffer.BlockCopy(bytes, 0, signed, 0, bytes.Length);
        return signed;
    }

    /// <summary>major × 100000 + minor × 1000 + patch of the game's version.</summary>
    private static int VersionCode()
    {
        // Version.TryParse rejects suffixes, so "1.2.3-beta" is cut to "1.2.3", giving 102003;
        // text that still fails to parse falls back to the assembly's version.
        var version = Version.TryParse(Application.Version.Split('-', '+')[0], out var v)
            ? v
            : (Assembly.GetEntryAssembly() ?? typeof(DesktopSupportClasses).Assembly).GetName().Version ?? new Version(0, 0, 0);
        // Build is -1 when the version has only two parts, so "1.2" counts as patch 0 and gives
        // 102000.
        return version.Major * 100000 + version.Minor * 1000 + Math.Max(0, version.Build);
    }

    /// <summary>The package information object the platform returns.</summary>
    public sealed class PackageInfo
    {
        /// <summary>
        /// PackageManager.GetPackageInfo finds this by its name through reflection, so it must stay
        /// a public instance field called versionCode.
        /// </summary>
        public int versionCode;
    }
}
