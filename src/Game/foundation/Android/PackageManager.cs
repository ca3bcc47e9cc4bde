/*
 * Asks for package facts through Java.CallStatic; the package info arrives as a plain object, so
 * its fields are read by name through reflection.
 */
using System.Reflection;

namespace Quarnel.Core.Android;

/// <summary>The application's package information and the device's system features.</summary>
public static class PackageManager
{
    public static T GetPackageInfo<T>(string fieldName)
    {
        var info = Java.CallStatic<object>(DesktopSupportClasses.PackageManagerClass, "getPackageInfo");
        var field = info.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new MissingFieldException(info.GetType().Name, fieldName);
        // Unboxing needs the field's own type: asking for versionCode as long throws
        // InvalidCastException.
        return (T)field.GetValue(info)!;
    }

    public static bool HasSystemFeature(string featureName) => Java.CallStatic<bool>(DesktopSupportClasses.PackageManagerClass, "hasSystemFeature", featureName);
}
