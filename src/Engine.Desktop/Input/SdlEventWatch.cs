using System.Reflection;
using System.Runtime.InteropServices;

namespace Quarnel.Engine.Desktop.Input;

/// <summary>
/// Sees the window system's mouse button events as they arrive (an SDL event watch on the library the backend
/// already loaded), so a click that goes down and up between two frames is not lost to the once-a-frame poll.
/// Events are queued in order and taken by the main thread once per frame.
/// </summary>
internal static class SdlEventWatch
{
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const int ButtonOffset = 16; // SDL_MouseButtonEvent: type, timestamp, windowID, which, then button

    private static readonly object Gate = new();
    private static readonly List<(int Button, bool Down)> Pending = new();
    private static EventFilter? _filter; // kept alive while the native side holds it
    private static IntPtr _library;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>The loaded window-system library (zero until <see cref="Install"/> found it).</summary>
    internal static IntPtr Library => _library;

    /// <summary>Whether the watch is in place (false when the library or its entry point cannot be found).</summary>
    public static bool Installed => _filter is not null;

    public static bool Install()
    {
        if (_filter is not null)
        {
            return true;
        }
        if (!TryLoad(out _library) || !NativeLibrary.TryGetExport(_library, "SDL_AddEventWatch", out var add))
        {
            return false;
        }
        _filter = OnEvent;
        Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(_filter, IntPtr.Zero);
        return true;
    }

    /// <summary>Button events since the last call, in order (0 left, 1 right, 2 middle).</summary>
    public static void Drain(List<(int Button, bool Down)> into)
    {
        lock (Gate)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = Marshal.ReadInt32(sdlEvent);
        if (type is MouseButtonDown or MouseButtonUp)
        {
            // SDL numbers the buttons 1 left, 2 middle, 3 right.
            var button = Marshal.ReadByte(sdlEvent, ButtonOffset) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0)
            {
                lock (Gate)
                {
                    Pending.Add((button, type == MouseButtonDown));
                }
            }
        }
        return 1;
    }

    private static bool TryLoad(out IntPtr handle)
    {
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        var rid = OperatingSystem.IsWindows() ? "win-" + arch : OperatingSystem.IsMacOS() ? "osx" : "linux-" + arch;
        var beside = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location) ?? AppContext.BaseDirectory;
        foreach (var path in new[] { Path.Combine(beside, "runtimes", rid, "native", name), Path.Combine(AppContext.BaseDirectory, name) })
        {
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out handle))
            {
                return true;
            }
        }
        return NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out handle);
    }
}
