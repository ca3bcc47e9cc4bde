using System.Runtime.InteropServices;

namespace Quarnel.Engine;

/// <summary>The running backend's <see cref="IDeviceInfo"/>: a window backend installs its own; headless there is no graphics device.</summary>
public static class DeviceInfo
{
    public static IDeviceInfo Current { get; set; } = new Headless();

    private sealed class Headless : IDeviceInfo
    {
        public string GpuVendor => "none";

        public string GpuName => "none";

        public string OperatingSystem => RuntimeInformation.OSDescription;

        public (int Width, int Height) Screen => (0, 0);
    }
}
