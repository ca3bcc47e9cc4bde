using System.Collections.Concurrent;

namespace Quarnel.Core.Android;

/// <summary>
/// Calls into the platform's support classes by class and member name. The desktop build has no Java
/// machine: it answers from the desktop stand-ins registered here (packaged files, package info,
/// shared preferences); an unknown class or member fails as a missing platform class would.
/// </summary>
public static class Java
{
    /// <summary>The support classes' package.</summary>
    public const string Package = "com.quarnel.core";

    private static readonly ConcurrentDictionary<string, Func<object?[], object?>> Methods = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Func<object?>> Fields = new(StringComparer.Ordinal);

    static Java()
    {
        DesktopSupportClasses.Register();
    }

    /// <summary>Installs a stand-in for a static method (a test or another desktop service can add its own).</summary>
    public static void RegisterStatic(string className, string methodName, Func<object?[], object?> method) => Methods[className + "." + methodName] = method;

    public static void RegisterField(string className, string fieldName, Func<object?> field) => Fields[className + "." + fieldName] = field;

    public static T CallStatic<T>(string className, string methodName, params object?[] args)
    {
        if (!Methods.TryGetValue(className + "." + methodName, out var method))
        {
            throw new PlatformNotSupportedException($"The platform class {className} has no static method {methodName} on this device.");
        }
        return (T)method(args)!;
    }

    public static T GetStatic<T>(string className, string fieldName)
    {
        if (!Fields.TryGetValue(className + "." + fieldName, out var field))
        {
            throw new PlatformNotSupportedException($"The platform class {className} has no static field {fieldName} on this device.");
        }
        return (T)field()!;
    }

    /// <summary>Runs <paramref name="func"/> as a platform-attached thread would (on the desktop there is nothing to attach).</summary>
    public static T AttachCurrentThread<T>(Func<T> func) => func();

    public static Task<T> CallStaticAsync<T>(string className, string methodName, params object?[] args) =>
        Task.Run(() => AttachCurrentThread(() => CallStatic<T>(className, methodName, args)));

    public static byte[] ConvertSbyteArrayToByteArray(sbyte[] values)
    {
        var bytes = new byte[values.Length];
        Buffer.BlockCopy(values, 0, bytes, 0, values.Length);
        return bytes;
    }
}
