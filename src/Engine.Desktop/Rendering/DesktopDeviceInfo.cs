/*
 * Takes a snapshot of the GL vendor and renderer strings and of the adapter's current display
 * mode. Read borrows GpuTimer's SDL loader to find glGetString, Text turns the native strings into
 * managed ones, and the private constructor stores the results.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>The window's graphics driver as OpenGL names it, the operating system and the display's size.</summary>
internal sealed unsafe class DesktopDeviceInfo : IDeviceInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;

    private DesktopDeviceInfo(string vendor, string name, (int, int) screen)
    {
        GpuVendor = vendor;
        GpuName = name;
        Screen = screen;
    }

    public string GpuVendor { get; }

    public string GpuName { get; }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public (int Width, int Height) Screen { get; }

    /// <summary>Reads the driver's strings; call with the window's GL context current.</summary>
    public static DesktopDeviceInfo Read(GraphicsDevice device)
    {
        var mode = device.Adapter.CurrentDisplayMode;
        var screen = (mode.Width, mode.Height);
        var getProc = GpuTimer.LoadGetProcAddress();
        var getString = getProc == null ? null : (delegate* unmanaged<uint, byte*>)GpuTimer.Proc(getProc, "glGetString");
        // A missing SDL library and a missing glGetString both end here, so the caller still gets
        // the screen size.
        if (getString == null)
        {
            return new DesktopDeviceInfo("unknown", "unknown", screen);
        }
        return new DesktopDeviceInfo(Text(getString(GlVendor)), Text(getString(GlRenderer)), screen);
    }

    /// <summary>
    /// The bytes belong to GL, so they are copied into a managed string.
    /// </summary>
    private static string Text(byte* value) => value == null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)value) is { Length: > 0 } s ? s : "unknown";
}
