/*
 * Checks that DeviceInfo reports real graphics driver names, a non-empty screen size and the
 * runtime's own system description.
 */
namespace Quarnel.Engine.Desktop.Tests.Rendering;

public sealed class DeviceInfoTests
{
    [DisplayFact]
    public void The_window_names_its_graphics_driver_and_the_display()
    {
        using var t = new TestHost();
        // Opens the window and its GL context, unless an earlier test did, before the device is
        // queried.
        _ = OffscreenRig.Shared;

        var info = DeviceInfo.Current;

        Assert.DoesNotContain(info.GpuName, new[] { "", "none", "unknown" });
        Assert.DoesNotContain(info.GpuVendor, new[] { "", "none", "unknown" });
        Assert.True(info.Screen.Width > 0 && info.Screen.Height > 0, $"{info.Screen}");
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, info.OperatingSystem);
    }
}
